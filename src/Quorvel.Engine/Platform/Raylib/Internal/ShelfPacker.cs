namespace Quorvel.Engine.Internal;

/// <summary>
/// Places rectangles into a fixed page in rows ("shelves"): each rectangle goes on the first shelf it fits, or
/// opens a new one. Glyphs of one size have similar heights, so little space is lost. A gap of
/// <see cref="Padding"/> keeps filtering from bleeding between neighbours.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    public const int Padding = 1;

    readonly List<(int Y, int Height, int X)> _shelves = new();
    int _nextY;

    public int Width => width;
    public int Height => height;

    /// <summary>Reserves a rectangle; false when the page has no room for it.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        int pw = w + Padding, ph = h + Padding;
        if (pw > width || ph > height)
            return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes rectangles up to its own height, and not much smaller, so tall shelves are not wasted.
            if (ph <= s.Height && ph * 2 >= s.Height && s.X + pw <= width)
            {
                x = s.X;
                y = s.Y;
                _shelves[i] = (s.Y, s.Height, s.X + pw);
                return true;
            }
        }
        if (_nextY + ph > height)
            return false;
        x = 0;
        y = _nextY;
        _shelves.Add((_nextY, ph, pw));
        _nextY += ph;
        return true;
    }
}
