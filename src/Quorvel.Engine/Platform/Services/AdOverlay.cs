/*
 * Puts a simulated ad over the game and reports through a callback whether it was watched long
 * enough. Open builds the canvas, attaches this behaviour to it, fills in its fields and publishes
 * it as Current. Update then runs the countdown and Refresh turns the time left into the two
 * texts. Close ends the overlay and hands the result to the callback given to Open.
 */
using System.Numerics;
using Quorvel.Engine.Internal;
using Quorvel.Engine.UI;

namespace Quorvel.Engine;

/// <summary>
/// The stand-in's ad on screen: a full-screen overlay above the game with a countdown; the close button ends it,
/// watched to the end or not. A tap on the ad itself counts as a click.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>
    /// Higher than the notification banner's 31000, so an ad covers a banner showing at the same
    /// time.
    /// </summary>
    const int SortingOrder = 32000;

    bool _rewarded;
    double _remaining;
    Text _countdown = null!;
    Text _closeLabel = null!;
    Action<bool> _closed = null!;

    /// <summary>The overlay now on screen, if any.</summary>
    public static AdOverlay? Current { get; private set; }

    /// <summary>
    /// Derived from the countdown alone, so an ad opened with zero watch seconds counts as watched
    /// at once.
    /// </summary>
    public bool Watched => _remaining <= 0;

    internal static void Open(bool rewarded, AdInfo ad, double watchSeconds, Action clicked, Action<bool> closed)
    {
        var canvas = OverlayUi.Canvas("AdOverlay", SortingOrder);
        var overlay = canvas.gameObject.AddComponent<AdOverlay>();
        overlay._rewarded = rewarded;
        overlay._remaining = watchSeconds;
        overlay._closed = closed;

        var shade = OverlayUi.Add<Image>("Shade", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.color = new Color(0.05f, 0.05f, 0.1f, 0.96f);
        var body = OverlayUi.Add<Image>("Ad", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 760f));
        body.color = new Color(0.95f, 0.55f, 0.2f, 1f);
        body.gameObject.AddComponent<Button>().onClick.AddListener(clicked);
        OverlayUi.Label(body.rectTransform, rewarded ? "Rewarded video\n(desktop stand-in ad)" : "Interstitial\n(desktop stand-in ad)", 44, Color.white);
        var countdown = OverlayUi.Add<Text>("Countdown", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(700f, 80f));
        countdown.fontSize = 36;
        countdown.color = Color.white;
        countdown.alignment = TextAnchor.MiddleCenter;
        overlay._countdown = countdown;
        var close = OverlayUi.Button("Close", canvas, new Vector2(1f, 1f), new Vector2(-110f, -90f), new Vector2(180f, 90f),
            new Color(0.2f, 0.2f, 0.25f, 1f), "Close", overlay.Close);
        overlay._closeLabel = close.GetComponentInChildren<Text>()!;
        // Refresh writes to both texts, so it can run only after the countdown and the close label
        // are assigned.
        overlay.Refresh();
        Current = overlay;
        Log.Info("[ads stand-in] showing {0} ad {1}", rewarded ? "rewarded" : "interstitial", ad.AdUnitIdentifier);
    }

    protected internal override void Update()
    {
        if (_remaining > 0)
        {
            // Unscaled time keeps the countdown running while the game's time scale is zero. The
            // frame that crosses zero still refreshes, which brings up the final texts.
            _remaining -= Time.unscaledDeltaTime;
            Refresh();
        }
    }

    void Refresh()
    {
        // Rounds up, so 4.2 s left reads 5 and 0.1 s reads 1; zero appears only once Watched is
        // true. Max absorbs the last frame's overshoot below zero.
        int seconds = (int)Math.Ceiling(Math.Max(0, _remaining));
        _countdown.text = seconds > 0
            ? (_rewarded ? $"Reward in {seconds} s" : $"Ad ends in {seconds} s")
            : (_rewarded ? "Reward earned" : "Ad finished");
        _closeLabel.text = seconds > 0 && _rewarded ? "Skip" : "Close";
    }

    /// <summary>Ends the ad (the close button).</summary>
    public void Close()
    {
        // Current is cleared before the callback runs, so the callback sees no ad on screen and a
        // new overlay it opens stays registered.
        if (Current == this)
            Current = null;
        bool watched = Watched;
        Destroy(gameObject);
        _closed(watched);
    }
}
