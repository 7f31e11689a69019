using System.Reflection;
using System.Runtime.CompilerServices;
using GarageIdle.Engine;

namespace GarageIdle.Game.Tests.Testing;

/// <summary>
/// Tests run side by side in one process, so what one run changes must live on its runtime, never in a static: a
/// static written by one test is seen by every other. This finds static fields that can be written after start-up,
/// apart from pictures, meshes and sounds made once and shared read-only, and the few process-wide settings below.
/// </summary>
public class NoRunStateInStaticsTests
{
    // Made once, shared by every loop, never changed after: safe to share.
    private static readonly Type[] SharedAssets =
    {
        typeof(GarageIdle.Game.Presentation.Model), typeof(Material), typeof(Mesh), typeof(Texture2D), typeof(AudioClip), typeof(AnimatorController),
        typeof(GarageIdle.Engine.UI.Sprite), typeof(Task), typeof(GarageIdle.Game.Presentation.Audio.SynthSound),
    };

    // Process-wide on purpose, each with its reason.
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["GarageIdle.Engine.Runtime._only"] = "the one runtime of a process that has made one (the fast path of Runtime.Current)",
        ["GarageIdle.Engine.Runtime._many"] = "set once a second runtime exists",
        ["GarageIdle.Engine.Log._errors"] = "process-wide counts; each runtime keeps its own",
        ["GarageIdle.Engine.Log._warnings"] = "process-wide counts; each runtime keeps its own",
        ["GarageIdle.Engine.Log.<EchoToConsole>k__BackingField"] = "the desktop host's console echo",
        ["GarageIdle.Engine.Log.<ConsoleLevel>k__BackingField"] = "the desktop host's console echo",
        ["GarageIdle.Engine.UI.FontProvider._default"] = "the backend's fonts; a loop can use its own",
        ["GarageIdle.Engine.UI.FontProvider._generation"] = "counts font changes anywhere, so cached layouts redo",
        ["GarageIdle.Engine.Tween.<defaultEase>k__BackingField"] = "engine-wide default, set by nobody at run time",
        ["GarageIdle.Engine.SingleInstanceTable._typeCount"] = "numbers handed out to types once per process",
        ["GarageIdle.Engine.HierarchyStamp._value"] = "change stamps for caches: a change in any loop only redoes a cache",
        ["GarageIdle.Engine.HierarchyStamp._parts"] = "change stamps for caches: a change in any loop only redoes a cache",
        ["GarageIdle.Engine.HierarchyStamp._look"] = "change stamps for caches: a change in any loop only redoes a cache",
        ["GarageIdle.Engine.HierarchyStamp._moves"] = "change stamps for caches: a change in any loop only redoes a cache",
        ["GarageIdle.Engine.HierarchyStamp._scales"] = "change stamps for caches: a change in any loop only redoes a cache",
        ["GarageIdle.Engine.HierarchyStamp._content"] = "change stamps for caches: a change in any loop only redoes a cache",
        ["GarageIdle.Engine.HierarchyStamp._groups"] = "change stamps for caches: a change in any loop only redoes a cache",
    };

    [Fact]
    public void Nothing_a_run_changes_is_kept_in_a_static()
    {
        var found = new List<string>();
        var types = new[] { typeof(Runtime).Assembly, typeof(GarageIdle.Game.Core.GameManager).Assembly }.SelectMany(a => a.GetTypes());
        foreach (var type in types.Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters))
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (SharedAssets.Any(a => a.IsAssignableFrom(f.FieldType))) continue;
                string name = $"{type.FullName}.{f.Name}";
                if (!ProcessWide.ContainsKey(name)) found.Add($"{name} ({f.FieldType.Name})");
            }
        }
        Assert.True(found.Count == 0, "per-run state in statics:\n" + string.Join("\n", found));
    }
}
