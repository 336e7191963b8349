/*
 * Renders canvases in a real window, on a virtual X screen where one is needed, and judges the
 * result by its pixels or by the text layout. Shoot is the common path: it opens the window,
 * registers and loads a scene built in code, steps the Runtime with an IShot as its drawer, and
 * hands the captured image to the test's check. The checks run while the window and scene are
 * still alive, so they can look up objects and measure their rectangles. Ink then counts the
 * bright pixels in such a rectangle.
 */
using System.Diagnostics;
using Ferngate.Desktop.UI;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using RL = Raylib_cs;

namespace Ferngate.Desktop.Tests;

public sealed class UiScreenshotTests : IDisposable
{
    private readonly Process? xvfb;
    /// <summary>
    /// Read before the constructor body can start a virtual screen, so Dispose can put the earlier
    /// value back.
    /// </summary>
    private readonly string? display = Environment.GetEnvironmentVariable("DISPLAY");

    public UiScreenshotTests()
    {
        // A null reason means a virtual screen can be had. Otherwise nothing is started, and xvfb
        // stays null for Dispose.
        if (VirtualScreen.Unavailable() is null)
        {
            xvfb = VirtualScreen.StartIfNeeded();
        }
    }

    public void Dispose()
    {
        Runtime.Reset();
        // Only a server started by this instance is stopped; the display variable is restored
        // after it has gone.
        if (xvfb is not null)
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
            xvfb.Dispose();
            VirtualScreen.SetDisplay(display);
        }
    }

    private static readonly string[] ShapedLanguages = ["Arabic", "Japanese", "Vietnamese"];

    /// <summary>A drawer that keeps the frame drawn after <see cref="Take"/> is set.</summary>
    private interface IShot : IFrameDrawer
    {
        RL.Image? Shot { get; }

        bool Take { set; }
    }

    /// <summary>Draws the canvases straight to the window.</summary>
    private sealed class Capture : IShot
    {
        public RL.Image? Shot { get; private set; }

        public bool Take { get; set; }

        public void Draw()
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            CanvasRenderer.DrawAll();
            // The read must come before EndDrawing, which swaps the buffers and leaves the back
            // buffer's content undefined.
            if (Take)
            {
                Shot = RL.Raylib.LoadImageFromScreen();
            }
            RL.Raylib.EndDrawing();
        }
    }

    /// <summary>Draws the canvases into an off-screen image, as the game's drawer does, and reads it back.</summary>
    private sealed class TargetCapture : IShot
    {
        /// <summary>
        /// Needs a live graphics context, so an instance may be made only after the window has
        /// opened.
        /// </summary>
        private RL.RenderTexture2D target = RL.Raylib.LoadRenderTexture(1280, 720);

        public RL.Image? Shot { get; private set; }

        public bool Take { get; set; }

        public void Draw()
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.BeginTextureMode(target);
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            CanvasRenderer.DrawAll();
            RL.Raylib.EndTextureMode();
            RL.Raylib.EndDrawing();
            // The target is unloaded with the first shot, so this drawer serves one capture and
            // must not draw again afterwards. The image is not flipped, although OpenGL textures
            // read back bottom row first; the caller samples the middle row, where that makes no
            // difference.
            if (Take && Shot is null)
            {
                Shot = RL.Raylib.LoadImageFromTexture(target.Texture);
                RL.Raylib.UnloadRenderTexture(target);
            }
        }
    }

    /// <summary>Opens a 1280 × 720 window, plays a scene built in code for a few frames and checks the last one.</summary>
    private static void Shoot(string scene, Action build, Func<IShot> drawer, int frames, Action<RL.Image> check)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        Assert.True(VirtualScreen.OpenWindow(1280, 720, "Ferngate UI test"), "the window did not open");
        try
        {
            Runtime.Reset();
            Screen.Width = 1280;
            Screen.Height = 720;
            Application.DataPath = DataDirectory();
            SceneManager.RegisterBuilder(scene, build);
            SceneManager.LoadSceneNow(scene);
            // The drawer comes as a factory because TargetCapture loads its texture on
            // construction, which must wait for the window.
            var capture = drawer();
            Runtime.Drawer = capture;
            Runtime.Step(frames);
            // The shot is taken on the step after the given frames, so frames = 0 captures the
            // very first frame and 4 the fifth.
            capture.Take = true;
            Runtime.Step(1);
            var shot = capture.Shot!.Value;
            try
            {
                check(shot);
            }
            finally
            {
                // The pixels are native memory that the garbage collector does not free, so they
                // are released even when a check fails.
                RL.Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            // The renderer lets go of its resources while the graphics context still exists;
            // closing the window destroys that context.
            CanvasRenderer.Shutdown();
            RL.Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void TheDemoCanvasShowsArabicJapaneseAndVietnameseText() =>
        Shoot("UiDemo", new UiDemo().Build, static () => new Capture(), 5, shot =>
        {
            // Saved before the assertions, so there is a picture to look at when one of them
            // fails.
            RL.Raylib.ExportImage(shot, Path.Combine(Path.GetTempPath(), "ferngate-ui-demo.png"));
            foreach (var language in ShapedLanguages)
            {
                var rect = GameObject.Find(language)!.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(Ink(shot, rect) > 300, $"the {language} text looks blank");
            }
            // Ink alone would also pass for placeholder boxes, so the Arabic font must be among
            // the files in use.
            Assert.Contains("NotoSansArabic", string.Join(" ", CanvasRenderer.FontFiles.Values), StringComparison.Ordinal);
        });

    [WindowFact]
    public void ImagesAloneAreDrawnAndSeeThroughOnesBlendWithoutThinningTheFrame() =>
        Shoot("Red", static () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // Both boxes are 300 wide and placed from the screen's centre at x = 640: red covers
            // 490 to 790 and the shade 640 to 940. So x = 540 is plain red and x = 760 lies under
            // both.
            foreach (var (name, x, colour) in new[] { ("Red", 0f, Color.Red), ("Shade", 150f, new Color(0f, 0f, 0f, 0.5f)) })
            {
                var image = new GameObject(name);
                image.Transform.SetParent(canvas.Transform, false);
                var rt = image.AddComponent<RectTransform>();
                rt.SizeDelta = new System.Numerics.Vector2(300, 200);
                rt.AnchoredPosition = new System.Numerics.Vector2(x, 0);
                image.AddComponent<Image>().Color = colour;
            }
        }, static () => new TargetCapture(), 2, shot =>
        {
            // Both points are on the middle row, left and right of where the shade begins.
            var red = RL.Raylib.GetImageColor(shot, 540, 360);
            var shaded = RL.Raylib.GetImageColor(shot, 760, 360);
            Assert.True(red.R > 200 && red.G < 50 && red.B < 50 && red.A == 255, $"the red image is ({red.R}, {red.G}, {red.B}, {red.A})");
            // Half black over 255 leaves about 127. Alpha must stay 255: blending it like a colour
            // would give 0.5 × 0.5 + 1 × 0.5 = 0.75, or about 191.
            Assert.True(shaded.R is > 110 and < 145 && shaded.G < 20 && shaded.A == 255, $"half black over red is ({shaded.R}, {shaded.G}, {shaded.B}, {shaded.A})");
        });

    [WindowFact]
    public void ALineALittleTallerThanItsBoxIsStillDrawn() =>
        Shoot("ShortBoxes", static () =>
        {
            // The heads-up counter and a weapon name at the top right: boxes sized by a shorter line than the window font's.
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            foreach (var (name, text, size, y, height) in new[] { ("Counter", "12/48", 34, -24f, 44f), ("Weapon", "Colt", 18, -70f, 24f) })
            {
                var go = new GameObject(name);
                go.Transform.SetParent(canvas.Transform, false);
                var label = go.AddComponent<Label>();
                var rt = label.RectTransform;
                // With anchors and pivot in the top right corner, negative offsets move the box
                // inwards. The counter's top is 24 below the screen's edge and its bottom 68
                // below.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = System.Numerics.Vector2.One;
                rt.SizeDelta = new System.Numerics.Vector2(200, height);
                rt.AnchoredPosition = new System.Numerics.Vector2(-24, y);
                label.Text = text;
                label.FontSize = size;
                label.Alignment = TextAnchor.MiddleCenter;
                label.Color = Color.White;
            }
        }, static () => new Capture(), 3, shot =>
        {
            // The weapon name is set in a smaller size with thinner strokes, so far fewer pixels
            // pass as bright.
            foreach (var (name, least) in new[] { ("Counter", 300), ("Weapon", 60) })
            {
                var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(Ink(shot, rect) > least, $"the {name} text looks blank");
            }
        });

    [WindowFact]
    public void TheFirstFrameDrawsTextWithItsGlyphsAsLaterFramesDo()
    {
        // Bold names in scripts the tables do not preload in bold, as on the language screen.
        static void Build()
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var label = new GameObject("Names").AddComponent<Label>();
            label.Transform.SetParent(canvas.Transform, false);
            label.RectTransform.SizeDelta = new System.Numerics.Vector2(900, 80);
            label.Text = "Русский  Tiếng Việt  中文";
            label.FontSize = 40;
            label.FontStyle = FontStyle.Bold;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Color.White;
        }
        var ink = new List<int>();
        // Each run opens its own window and shuts the renderer down afterwards, so the second
        // cannot lend glyphs to the first.
        foreach (var frames in new[] { 0, 4 })
        {
            Shoot("Names", Build, static () => new Capture(), frames,
                shot => ink.Add(Ink(shot, GameObject.Find("Names")!.GetComponent<RectTransform>()!.ScreenRect)));
        }
        // Checked first because two blank frames would agree with each other and pass the
        // comparison below.
        Assert.True(ink[0] > 300, "the names look blank");
        Assert.InRange(ink[0], ink[1] * 0.97, ink[1] * 1.03);
    }

    [WindowFact]
    public void TheDisplaysCaptionsAndKeyHintsKeepToOneLineInEveryLanguage()
    {
        // The words under the bars and the key hints, laid out in the window's own fonts.
        string[] labels =
        [
            "HUDCanvas/Status/HealthBar/Label", "HUDCanvas/KeyHints", "CarControls/HealthBar/Label",
            "GunCanvas/HealthBar/Label", "TankHUDCanvas/Status/HealthBar/Label", "TankHUDCanvas/KeyHints",
        ];
        static void Build()
        {
            Ferngate.Game.GameAssembly.RegisterContentTypes();
            foreach (var prefab in new[] { "HUDCanvas", "CarControls", "GunCanvas", "TankHUDCanvas" })
            {
                // The copy gets the prefab's plain name because the label paths above begin with
                // it.
                EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/ui/" + prefab)!).Name = prefab;
            }
        }
        // The picture is ignored; the check only needs the window open so that the layout uses its
        // fonts.
        Shoot("Displays", Build, static () => new Capture(), 2, _ =>
        {
            var split = new List<string>();
            foreach (var language in Ferngate.Game.LocaleNumbers.Offered)
            {
                var table = Ferngate.Game.LocalizationTable.Parse(File.ReadAllText(Path.Combine(DataDirectory(), "localization", language + ".txt")), language);
                foreach (var path in labels)
                {
                    var label = GameObject.Find(path)!.GetComponent<Label>()!;
                    // The text is looked up by the label's own key and set directly, so each
                    // language is measured without reloading the scene.
                    label.Text = table[label.GetComponent<Ferngate.Game.Localize>()!.localizationKey];
                    if (label.Layout.LineCount != 1)
                    {
                        // Failures are collected rather than asserted one by one, so a single run
                        // names each language and label that wraps.
                        split.Add($"{language} {path}: '{label.Text}'");
                    }
                }
            }
            Assert.True(split.Count == 0, "over more than one line: " + string.Join("; ", split));
        });
    }

    /// <summary>Bright pixels (text is white on a dark panel) inside a screen rectangle (bottom-left origin).</summary>
    private static int Ink(RL.Image image, Rect rect)
    {
        var ink = 0;
        var h = image.Height;
        // Screen rectangles count y upwards and image rows count downwards, hence h - 1 - y: in a
        // 720-pixel image, y = 0 reads row 719.
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = RL.Raylib.GetImageColor(image, x, h - 1 - y);
                // All three channels must be bright, so saturated colours such as pure red and the
                // dim edges of smoothed glyphs are not counted.
                if (c.R > 180 && c.G > 180 && c.B > 180)
                {
                    ink++;
                }
            }
        }
        return ink;
    }

    private static string DataDirectory() => Ferngate.Tests.RepositoryPaths.Data;
}
