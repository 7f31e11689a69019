/*
 * Checks how scenes replace, join and leave one another. Scenes are registered by name with a
 * builder that creates one labelled object, so the labels of the live Marker components tell which
 * scenes are present. SceneManager.LoadScene takes effect only when a frame runs, so tests call
 * host.Frame after it, whereas host.LoadScene needs no further frame.
 */
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component { public string Label = ""; }

    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("A", _ => new GameObject("inA").AddComponent<Marker>(m => m.Label = "A"));
        host.Runtime.Scenes.Register("B", _ => new GameObject("inB").AddComponent<Marker>(m => m.Label = "B"));
        return host;
    }

    /// <summary>
    /// Sorted, so the tests do not depend on the order in which objects are found.
    /// </summary>
    private static string[] Labels() => Object.FindObjectsOfType<Marker>().Select(m => m.Label).OrderBy(x => x).ToArray();

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_keep_alive_objects()
    {
        var host = HostWithScenes();
        host.LoadScene("A");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Marker>(m => m.Label = "keep");
        // The keeper was made while A was loaded; without this call it would go away with A.
        Object.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("B");
        Assert.Equal(new[] { "A", "keep" }, Labels()); // the load waits for the end of the frame
        host.Frame();
        Assert.Equal(new[] { "B", "keep" }, Labels());
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Additive_load_and_unload_leave_the_other_scene_alone()
    {
        var host = HostWithScenes();
        host.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        host.Frame();
        Assert.Equal(new[] { "A", "B" }, Labels());
        // An additive load adds its objects but does not make the new scene active.
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        var op = SceneManager.UnloadSceneAsync("B");
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(new[] { "A" }, Labels());
    }

    [Fact]
    public void Unknown_scene_is_refused()
    {
        var host = HostWithScenes();
        // Thrown by the call itself, with no frame needed.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
    }

    [Fact]
    public void Objects_made_while_building_belong_to_that_scene_and_sceneLoaded_fires_once()
    {
        var host = HostWithScenes();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        host.LoadScene("A");
        host.LoadScene("B", LoadSceneMode.Additive);
        var inB = GameObject.Find("inB")!;
        // The additive load leaves A active, so ownership must follow the scene being built, not
        // the active one.
        Assert.Equal("B", inB.scene!.name);
        Assert.Equal(new[] { "A", "B" }, loaded);
    }
}
