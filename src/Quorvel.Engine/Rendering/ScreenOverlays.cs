namespace Quorvel.Engine;

/// <summary>
/// Screen-space drawing after the cameras: canvases and debug overlays register here, and a backend calls
/// <see cref="DrawAll"/> with its surface once per frame, lowest order first.
/// </summary>
public static class ScreenOverlays
{
    static readonly List<(int Order, int Seq, Action<IDrawSurface> Draw)> Items = new();
    static int _seq;

    public static IDisposable Add(int order, Action<IDrawSurface> draw)
    {
        var entry = (order, _seq++, draw);
        Items.Add(entry);
        Items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        return new Registration(() => Items.Remove(entry));
    }

    public static void DrawAll(IDrawSurface surface)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            try { Items[i].Draw(surface); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Clear() => Items.Clear();

    sealed class Registration(Action remove) : IDisposable
    {
        Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
