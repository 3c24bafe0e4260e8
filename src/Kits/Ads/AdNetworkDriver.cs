/*
 * Builds a hidden advertisement panel and a hidden banner under its own object once, in OnCreate,
 * and from then on only toggles and updates them. The network calls for a showing and the banner
 * come in through Open, Close and RefreshBanner, while OnFrame drives the other direction: it
 * pumps the network, turns a back press or click into close or skip, then redraws what is still
 * showing. Network has to be assigned before the first frame, since OnFrame uses it without a null
 * check.
 */
using System.Globalization;
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The ad network's own object (it survives scene loads): delivers its listener calls each frame and draws a
/// shown advertisement as a full-screen panel with a countdown, a skip button where the placement allows it and a
/// close button, and the banner.
/// </summary>
public sealed class AdNetworkDriver : Behaviour
{
    internal AdNetwork Network = null!;

    SceneObject? _panel;
    Text? _countdown;
    SceneObject? _skip, _close;
    SceneObject? _banner;
    /// <summary>
    /// Whole second now written in the countdown. Refresh never yields -1, because Remaining is
    /// clamped at zero, so -1 forces the next write.
    /// </summary>
    int _shownSeconds = -1;

    protected override void OnCreate()
    {
        var canvas = SceneObject.Add<Canvas>();
        // Over every canvas of the game.
        canvas.SortOrder = 1000;
        Build();
    }

    void Build()
    {
        _panel = Child("Panel", SceneObject);
        _panel.Add<UiRect>().Stretch();
        _panel.Add<Image>(i => i.Color = new Color(0.05f, 0.05f, 0.08f, 0.97f));
        var title = Child("Title", _panel);
        title.Add<UiRect>().Place(new Vector2(0f, 120f), new Vector2(900f, 80f));
        title.Add<Text>(t => { t.Value = "ADVERTISEMENT"; t.FontSize = 56f; t.Bold = true; });
        var countdown = Child("Countdown", _panel);
        countdown.Add<UiRect>().Place(new Vector2(0f, 20f), new Vector2(900f, 60f));
        _countdown = countdown.Add<Text>(t => t.FontSize = 36f);
        // The lambdas read Network when clicked, not here, so the panel can be built before
        // Network is assigned.
        _skip = MakeButton("Skip", "SKIP", new Vector2(-160f, -140f), () => Network.Skip());
        _close = MakeButton("Close", "CLOSE", new Vector2(160f, -140f), () => Network.CloseButton());
        _panel.SetActive(false);

        // A sibling of the panel, not a child, so hiding the panel leaves the banner as it is.
        _banner = Child("Banner", SceneObject);
        _banner.Add<UiRect>();
        _banner.Add<Image>(i => i.Color = new Color(0.9f, 0.75f, 0.2f, 0.95f));
        var bannerText = Child("Text", _banner);
        bannerText.Add<UiRect>().Stretch();
        bannerText.Add<Text>(t => { t.Value = "advertisement"; t.FontSize = 22f; t.Color = Color.Black; });
        _banner.SetActive(false);
    }

    static SceneObject Child(string name, SceneObject parent) => new(name, parent.Transform);

    /// <summary>
    /// Parents the button to _panel, which must therefore exist already.
    /// </summary>
    SceneObject MakeButton(string name, string label, Vector2 position, Action onClick)
    {
        var b = Child(name, _panel!);
        b.Add<UiRect>().Place(position, new Vector2(220f, 64f));
        b.Add<Image>(i => i.Color = new Color(0.85f, 0.85f, 0.9f));
        b.Add<Button>(x => x.OnClick.AddListener(onClick));
        var t = Child("Text", b);
        t.Add<UiRect>().Stretch();
        t.Add<Text>(x => { x.Value = label; x.FontSize = 28f; x.Color = Color.Black; });
        return b;
    }

    internal void Open(AdShowing showing)
    {
        // Without this, a showing that starts on the second last displayed would keep the old
        // text.
        _shownSeconds = -1;
        _panel?.SetActive(true);
        Refresh(showing);
    }

    internal void Close() => _panel?.SetActive(false);

    internal void RefreshBanner()
    {
        // Before Build has run there is nothing to place.
        if (_banner == null) return;
        _banner.SetActive(Network.BannerVisible);
        // Anchors are fractions of the screen with Y upward, so TopCenter gives (0.5, 1). Center
        // has no case of its own and takes the fallback, the middle.
        var anchor = Network.BannerPosition switch
        {
            BannerPosition.TopLeft => new Vector2(0f, 1f),
            BannerPosition.TopCenter => new Vector2(0.5f, 1f),
            BannerPosition.TopRight => new Vector2(1f, 1f),
            BannerPosition.BottomLeft => new Vector2(0f, 0f),
            BannerPosition.BottomCenter => new Vector2(0.5f, 0f),
            BannerPosition.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        _banner.Get<UiRect>()!.Place(anchor, Vector2.Zero, new Vector2(468f, 60f));
    }

    void Refresh(AdShowing s)
    {
        // Rounds up, so 4.2 s left reads "ends in 5 s" and the thanks appear only once Remaining
        // is exactly 0.
        int secs = (int)MathF.Ceiling(s.Remaining);
        if (secs != _shownSeconds && _countdown != null)
        {
            _shownSeconds = secs;
            _countdown.Value = secs > 0 ? "ends in " + secs.ToString(CultureInfo.InvariantCulture) + " s" : "thank you for watching";
        }
        // Kept outside the check above because skipping can open between two countdown changes,
        // for example at 2.5 s.
        _skip?.SetActive(s.SkipAvailable);
    }

    protected override void OnFrame()
    {
        Network.Pump(Time.RealDelta);
        var hold = Network.Hold;
        if (Network.Showing != null && hold != null)
        {
            // A back press wins over a click made in the same frame.
            if (hold.BackPressed) Network.CloseButton();
            else if (hold.ClickedAt is { } at) ClickAt(at);
        }
        // Showing is read again, so one that ended through the press above is not redrawn.
        if (Network.Showing != null) Refresh(Network.Showing);
        Network.ReleaseHoldIfDone();
    }

    // The hold keeps the pointer's buttons from the interface below, so the advertisement's own buttons take
    // their clicks here.
    void ClickAt(Vector2 at)
    {
        var hit = Engine.Ui.HitTest(at, out _);
        if (hit == null) return;
        // Only the two buttons react; a click elsewhere on the panel does nothing.
        if (_close != null && hit.SceneObject == _close) Network.CloseButton();
        else if (_skip != null && hit.SceneObject == _skip) Network.Skip();
    }

    protected override void OnDestroy() => Network.DriverGone(this);
}
