/*
 * Checks that the interface fits the window at several sizes. A console script brings each screen
 * up while the engine steps, and every frame's draw list is measured against the window until the
 * script's final quit. A separate test scrolls the sandbox list and requires its rows to be either
 * fully visible or fully hidden.
 */
using Deadwave.Engine;

namespace Deadwave.Content.Tests;

/// <summary>Every screen's panels stay on screen, or scroll, at any window shape from 640×360 up and at 1920×200.</summary>
public sealed class PanelFitTests : IDisposable
{
    /// <summary>
    /// CreateTempSubdirectory makes the directory at once, so Dispose can count on it being there.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-fit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Each screen: the console script that brings it up and keeps it (with what opens over it) in view.
    public static readonly TheoryData<string, int, int> Cases = Build();

    /// <summary>
    /// Crosses four window sizes with eight screens, which gives 32 cases.
    /// </summary>
    static TheoryData<string, int, int> Build()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var (w, h) in new[] { (640, 360), (1920, 200), (1280, 1024), (800, 600) })
            foreach (var screen in new[] { "menu", "sandbox", "pause", "complete", "guns", "map", "store", "loading" })
                d.Add(screen, w, h);
        return d;
    }

    /// <summary>
    /// Prefix for screens behind the consent panel, which appears in each case because each has a
    /// data directory of its own.
    /// </summary>
    const string Accept = "wait 1; click ConsentCanvas/ConsentPanel/Card/Accept; wait 0.5; ";

    /// <summary>
    /// "menu" leaves the consent panel up, so that panel is measured too. The last arm serves
    /// "complete", and would also take any name not listed above it.
    /// </summary>
    static string Script(string screen) => screen switch
    {
        "menu" => "wait 1",
        "guns" => Accept + "click MenuCanvas/MainMenu/LiveMenu/Buttons/Play; wait 1",
        "map" => Accept + "click MenuCanvas/MainMenu/LiveMenu/Buttons/Play; wait 0.5; click MenuCanvas/MainMenu/GunSelection/Play; wait 1",
        "store" => Accept + "click MenuCanvas/MainMenu/LiveMenu/Buttons/Store; wait 7",
        "loading" => Accept + "click MenuCanvas/MainMenu/LiveMenu/Buttons/Play; wait 0.5; click MenuCanvas/MainMenu/GunSelection/Play; wait 0.5; click MenuCanvas/MainMenu/MapSelection/Play; wait 0.3",
        "sandbox" => "scene Sandbox; wait 1",
        // Pausing brings up an advertisement first; the pause panel is under it until it ends.
        "pause" => "level 0 0; wait 1; skip; wait 1; click ControlsCanvas/Controls/Pause; wait 8",
        _ => "level 0 0; wait 1; skip; wait 1; kill 2; wait 4; kill 3; wait 5; skip; wait 8",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_visible_widget_is_on_screen_or_inside_a_scroll_view_on_screen(string screen, int w, int h)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 7 });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.ScreenSize = (w, h);
        e.Scenes.LoadImmediately(0);
        // The added quit is how the loop below learns that the script has run to its end.
        Assert.True(e.Script.Enqueue(Script(screen) + "; quit"));
        int checkedFrames = 0;
        // The cap of 3600 steps keeps a stuck script from running forever.
        for (int frame = 0; frame < 60 * 60 && !e.QuitRequested; frame++)
        {
            e.Step();
            // Every frame: a button that appears late (an advertisement's Skip) is checked too.
            foreach (var widget in e.Ui.DrawList)
            {
                // Passes over widgets with no canvas, those on a world canvas, which are not laid
                // out against the window, and those with an empty rectangle.
                if (widget.Canvas is not { Mode: not CanvasMode.World } || widget.ScreenRect.IsEmpty) continue;
                // A clipped widget is judged by its clip area, so a row scrolled out of view is
                // fine as long as the scroll view itself is on screen.
                var r = widget.HasClip ? widget.ClipRect : widget.ScreenRect;
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f,
                    $"{screen} at {w}×{h}, frame {frame}: '{widget.SceneObject.Transform.Path}' {widget.GetType().Name} at {r} is cut off");
            }
            checkedFrames++;
        }
        Assert.True(e.QuitRequested, $"the {screen} script did not finish: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");
        // A refused click does not stop the script, so without this check the wrong screen could
        // be measured and pass.
        Assert.Equal(0, e.Script.Failures);
        if (screen is "pause" or "complete") Assert.Equal(screen == "pause" ? "paused" : "complete", e.Summary()["panel"]);
        // Guards against a script that quits almost at once and leaves next to nothing measured.
        Assert.True(checkedFrames > 30);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    public void The_sandbox_list_shows_whole_rows_and_scrolls_to_its_last_one(int w, int h)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 3 });
        e.Log.Capture();
        GameContent.Register(e);
        e.ScreenSize = (w, h);
        e.Scenes.LoadImmediately(SandboxScene.Name);
        e.Step();
        var list = e.Scenes.FindByPath("SandboxUi/Panel/List")!.Get<ScrollArea>()!;
        // Collected once and measured again after scrolling, so both passes look at the same eight
        // buttons.
        var rows = e.Ui.DrawList.OfType<Button>().Where(b => b.SceneObject.Transform.Path.StartsWith("SandboxUi/Panel/List/", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, rows.Count);

        foreach (var row in rows) AssertWholeOrHidden(row);
        // Hidden rows satisfy the check above, so a list showing nothing would pass without this.
        Assert.Contains(rows, r => r.VisibleRect.Height > 0);

        // Position 1 is the bottom end of the list, and the step after it lets the rows move
        // before they are measured.
        list.VerticalPosition = 1f;
        e.Step();
        foreach (var row in rows) AssertWholeOrHidden(row);
        Assert.Equal(rows[^1].ScreenRect, rows[^1].VisibleRect);
    }

    /// <summary>
    /// Half a pixel of rounding is allowed either way. A row 40 px high passes when it shows 39.8
    /// or 0.2 px and fails when it shows 20.
    /// </summary>
    static void AssertWholeOrHidden(Widget row)
    {
        var visible = row.VisibleRect;
        bool whole = MathF.Abs(visible.Height - row.ScreenRect.Height) < 0.5f;
        Assert.True(whole || visible.Height < 0.5f, $"'{row.SceneObject.Transform.Path}' shows {visible.Height:0.#} of {row.ScreenRect.Height:0.#} px");
    }
}
