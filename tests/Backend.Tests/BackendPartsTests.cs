/*
 * Checks the parts of the backend that can be tested as plain calculations or bytes, without
 * opening a window. Most tests feed a small table of inputs to one function and compare exact
 * results, so the tables also record the expected rules. The focus and projection tests need
 * engine objects and build a HeadlessHost, running one frame before they look at the component.
 * The file format tests read fields at fixed byte offsets instead of trusting the encoder's own
 * constants. The icon test also compares its result with a file in the repository, and can rewrite
 * that file on request.
 */
using System.Buffers.Binary;
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Backend.Tests;

/// <summary>The backend's pieces that need no window: sizing, notifications, projection, sound files, the font.</summary>
public class BackendPartsTests
{
    /// <summary>
    /// The expected sizes fit a 9:16 window within 88% of the height and 95% of the width,
    /// whichever binds first. For 1920x1080 the height is 950 and the width 950 * 9 / 16, rounded
    /// to 535. For 600x2000 the width is 570 and the height 570 * 16 / 9, rounded to 1013.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 535, 950)]   // landscape desktop: height bound
    [InlineData(1280, 1400, 693, 1232)]
    [InlineData(600, 2000, 570, 1013)]   // tall, narrow screen: width bound
    [InlineData(0, 0, 540, 960)]         // unknown monitor
    public void Portrait_window_fits_the_desktop(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowLayout.FitPortrait(mw, mh));
    }

    /// <summary>
    /// Records the engine's callbacks in the order they arrive, so a test can compare both which
    /// ones came and their sequence.
    /// </summary>
    private sealed class AppProbe : Component
    {
        public List<string> Log = new();
        protected override void OnApplicationFocus(bool f) => Log.Add(f ? "focus" : "blur");
        protected override void OnApplicationPause(bool p) => Log.Add(p ? "pause" : "resume");
    }

    /// <summary>
    /// Only changes are reported, starting from a focused, running state, which is why two focus
    /// steps log nothing. In "blur,min,focus" the blur is logged once, minimising adds only the
    /// pause, and returning gives resume before focus. In "min,blur" the window is visible again
    /// but still unfocused, so it resumes without a focus entry.
    /// </summary>
    [Theory]
    [InlineData("blur", "blur")]
    [InlineData("min", "blur pause")]
    [InlineData("hide", "blur pause")]
    [InlineData("blur,focus", "blur focus")]
    [InlineData("blur,min,focus", "blur pause resume focus")]
    [InlineData("min,blur", "blur pause resume")]
    [InlineData("focus,focus", "")]
    public void Minimising_or_hiding_pauses_and_losing_focus_alone_does_not(string steps, string expected)
    {
        var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<AppProbe>();
        // Runs a frame so the probe is live before the notifier sends it anything.
        host.Frame();
        var notifier = new AppNotifier(host.Runtime);
        foreach (var step in steps.Split(','))
            notifier.Update(focused: step == "focus", minimized: step == "min", hidden: step == "hide");
        Assert.Equal(expected, string.Join(" ", probe.Log));
        // The flag on the runtime must agree with the last step, not just the logged callbacks.
        Assert.Equal(steps.EndsWith("focus", StringComparison.Ordinal), host.Runtime.Application.isFocused);
    }

    /// <summary>
    /// OpenGL expects depth from -1 at the near plane to 1 at the far plane, while System.Numerics
    /// projections give 0 to 1. The distances 0.3 and 1000 are the near and far planes of a newly
    /// added camera.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void Projection_maps_the_clip_planes_to_the_OpenGL_depth_range(float distance, float ndcZ)
    {
        var host = new HeadlessHost(540, 960);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        host.Frame();
        var p = RaylibRenderer.OpenGlProjection(cam.projectionMatrix);
        // A point straight ahead at the given distance, in view space (the camera looks down -z).
        var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), p);
        // Dividing by W turns clip coordinates into normalised device coordinates, where the depth
        // range applies.
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }

    /// <summary>
    /// The offset moves the block's top left corner relative to the anchor point. For a 100 by 20
    /// block, the centre anchor shifts by half the size and the lower right one by all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -50f, -10f)]
    [InlineData(TextAnchor.LowerRight, -100f, -20f)]
    public void Label_anchor_places_the_text_block(TextAnchor anchor, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), RaylibRenderer.AnchorOffset(anchor, new Vector2(100, 20)));
    }

    /// <summary>
    /// Y grows downwards and the baseline lies at the ascent, 20. The shift is 0.2 for each unit
    /// above it: at y = 0 that is 20 * 0.2 = 4, and at y = 30 it is -2, taking x from 10 to 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f, 20f)]     // on the baseline: unmoved
    [InlineData(0f, 0f, 4f, 0f)]       // top of the line leans right
    [InlineData(10f, 30f, 8f, 30f)]    // below the baseline leans left
    public void Italic_slant_leans_about_the_baseline(float x, float y, float ex, float ey)
    {
        var p = Vector2.Transform(new Vector2(x, y), UiPainter.ItalicSlant(ascent: 20f));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Theory]
    // A letter is 1 wide and lines hold 20: words move down whole, a long folder path breaks after a slash, a
    // word with no slash between letters, and a line break in the text starts a line.
    [InlineData("Close it first, or start this one now.", "Close it first, or|start this one now.")]
    [InlineData("the folder /home/player/.local/share/garage-idle now", "the folder|/home/player/.local/|share/garage-idle|now")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst|uvwxyz")]
    [InlineData("first\nsecond", "first|second")]
    public void Notice_text_wraps_to_the_window_s_width(string text, string lines)
    {
        // Measuring by string length makes the limit a plain character count.
        // "/home/player/.local/" is exactly 20 and still fits, while "share/garage-idle now" is
        // 21, so the last word moves down.
        var wrapped = NoticeWindow.Wrap(text, 20f, s => s.Length);
        Assert.Equal(lines.Split('|'), wrapped);
    }

    /// <summary>
    /// The names are matched as the driver reports them, with version details attached. An empty
    /// name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Processor_drawn_renderers_are_recognised(string renderer, bool software)
    {
        Assert.Equal(software, GlNative.IsSoftware(renderer));
    }

    [Fact]
    public void Every_engine_key_comes_from_exactly_one_window_key()
    {
        var table = RaylibInput.BuildKeyTable();
        // None and Count are left out because they are not real keys. Comparing sorted lists
        // catches a missing code as well as a repeated one, so a new KeyCode fails here until it
        // is mapped.
        var expected = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k != KeyCode.Count).OrderBy(k => k);
        Assert.Equal(expected, table.Select(t => t.code).OrderBy(k => k));
        // No window key may appear twice, or one press would stand for two engine keys.
        Assert.Equal(table.Length, table.Select(t => t.key).Distinct().Count());
    }

    [Fact]
    public void Wav_file_is_16_bit_mono_pcm_with_clamped_samples()
    {
        var wav = WavFile.Encode(new[] { 0f, 1f, -1f, 2f, -3f, 0.5f }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The RIFF size leaves out the first 8 bytes: the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        // These offsets belong to the standard header: channels at 22, sample rate at 24, bits per
        // sample at 34 and data size at 40. Six samples of 2 bytes give 12.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short S(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavFile.HeaderSize + i * 2));
        // Samples are scaled by 32767, rounded, then limited to the range of a short. So -1 gives
        // -32767, but -3 reaches -32768, and 0.5 gives 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32768, 16384 }, Enumerable.Range(0, 6).Select(S).ToArray());
    }

    [Theory]
    [InlineData("Regular", 400, 400)]
    [InlineData("Bold", 700, 800)]
    public void Each_face_is_embedded_with_its_own_weight(string face, int minWeight, int maxWeight)
    {
        var ttf = FontSource.Load(face);
        Assert.NotNull(ttf);
        var m = FontMetricsInfo.Read(ttf!);
        Assert.NotNull(m);
        // The weight class the font declares: a regular face that is really a bold one fails here.
        Assert.InRange(m!.Value.Weight, minWeight, maxWeight);
        Assert.True(m.Value.Ascender > 0 && m.Value.Descender < 0 && m.Value.UnitsPerEm > 0);
    }

    [Fact]
    public void Regular_and_bold_faces_are_different_fonts()
    {
        Assert.Equal(new[] { "Regular", "Bold" }, FontSource.Faces);
        // Compares the contents of the two byte arrays, so the same font embedded under both names
        // fails.
        Assert.NotEqual(FontSource.Load("Regular"), FontSource.Load("Bold"));
        // An unknown face gives null rather than an exception.
        Assert.Null(FontSource.Load("NoSuchFace"));
    }

    [Fact]
    public void The_executable_icon_file_is_the_window_icon_drawn_in_code()
    {
        var ico = WindowIcon.Ico();
        // An icon file starts with a 6-byte header, with type 1 at offset 2 and the image count at
        // 4, followed by one 16-byte entry per image.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(WindowIcon.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < WindowIcon.IcoSizes.Length; i++)
        {
            int size = WindowIcon.IcoSizes[i];
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is stored in one byte, and the format writes 256 as 0, hence the
            // remainder.
            Assert.Equal(size % 256, entry[0]);
            // The entry holds the image's length at 8 and its offset from the start of the file at
            // 12. Decoding exactly that slice proves both values.
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var png = PngImage.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png[0, 0].a);                 // round badge: the corners are see-through
            Assert.Equal(255, png[size / 2, size / 4].a); // and the badge is solid
        }

        // The committed file the Windows executable is built with; GARAGE_WRITE_ICON=1 rewrites it after a drawing change.
        var path = Path.Combine(RepositoryRoot(), "src", "Desktop", "GarageIdle.ico");
        // Writing comes before the checks, so a run that rewrites the file also passes them.
        if (Environment.GetEnvironmentVariable("GARAGE_WRITE_ICON") == "1") File.WriteAllBytes(path, ico);
        Assert.True(File.Exists(path), $"{path} is missing: run this test once with GARAGE_WRITE_ICON=1.");
        Assert.True(ico.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} differs from the icon drawn in code: run this test with GARAGE_WRITE_ICON=1 and commit the file.");
    }

    /// <summary>
    /// Walks up from the test's output folder to the first one holding the solution file, so it
    /// does not depend on the current directory or the depth of the build output.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GarageIdle.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
