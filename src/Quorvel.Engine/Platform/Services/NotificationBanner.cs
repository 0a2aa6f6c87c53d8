/*
 * Polls LocalNotifications for due entries and shows them one at a time. EnsureWatching creates
 * the single instance on a canvas that outlives scene loads; Update moves due notifications into a
 * queue and shows the next whenever the banner is hidden. Showing, hiding and the wait between
 * checks all run on unscaled time.
 */
using System.Numerics;
using Quorvel.Engine.Internal;
using Quorvel.Engine.UI;

namespace Quorvel.Engine;

/// <summary>Looks for due notifications twice a second and shows each as a small banner at the top of the window for a few seconds.</summary>
public sealed class NotificationBanner : Behaviour
{
    const int SortingOrder = 31000;
    const float ShowSeconds = 4f;
    const float CheckSeconds = 0.5f;

    float _untilCheck;
    float _shownFor;
    Image _banner = null!;
    Text _label = null!;
    readonly Queue<ScheduledNotification> _waiting = new();

    static NotificationBanner? _instance;

    /// <summary>The text on the banner now, or none.</summary>
    public string? Showing => _banner.gameObject.activeSelf ? _label.text : null;

    public static NotificationBanner? Instance => _instance;

    internal static void EnsureWatching()
    {
        // Repeated calls, one for each notification sent, keep the existing watcher and its queue.
        if (_instance != null)
            return;
        var canvas = OverlayUi.Canvas("NotificationBanner", SortingOrder);
        _instance = canvas.gameObject.AddComponent<NotificationBanner>();
        var banner = OverlayUi.Add<Image>("Banner", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f));
        banner.color = new Color(0.15f, 0.15f, 0.18f, 0.92f);
        banner.raycastTarget = false;
        _instance._banner = banner;
        _instance._label = OverlayUi.Label(banner.rectTransform, "", 28, Color.white);
        // Hides only the banner's object; the canvas object carrying this behaviour stays active
        // so that Update keeps running.
        banner.gameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Starts at zero, so the first Update checks at once.
        if ((_untilCheck -= dt) <= 0)
        {
            _untilCheck = CheckSeconds;
            foreach (var n in LocalNotifications.TakeDue())
                _waiting.Enqueue(n);
        }
        if (_banner.gameObject.activeSelf && (_shownFor += dt) >= ShowSeconds)
            _banner.gameObject.SetActive(false);
        // Runs after the hiding step, so a waiting notification replaces an expired one in the
        // same frame. With three due together, they show for about 4 s each, 12 s in all.
        if (!_banner.gameObject.activeSelf && _waiting.TryDequeue(out var next))
        {
            _label.text = string.IsNullOrEmpty(next.Title) ? next.Text : next.Title + "\n" + next.Text;
            _shownFor = 0;
            _banner.gameObject.SetActive(true);
            Log.Info("[notifications stand-in] shown: {0}", next.Text);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
