namespace Quorvel.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Frames of a picture over each particle's life: tiles of a grid over the material's texture (counted from the
    /// top left, row by row), or sprites of one atlas. <see cref="frameOverTime"/> runs from 0 (first frame) to 1
    /// (past the last) over the particle's life, <see cref="cycleCount"/> times.
    /// </summary>
    [Serializable]
    public sealed class TextureSheetAnimationModule
    {
        public bool enabled;
        public ParticleSystemAnimationMode mode;
        public int numTilesX = 1;
        public int numTilesY = 1;
        public MinMaxCurve frameOverTime = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        /// <summary>The frame to start from, as a number of frames.</summary>
        public MinMaxCurve startFrame = new(0f);
        public int cycleCount = 1;
        public Sprite?[] sprites = [];

        public int spriteCount => sprites.Length;

        public Sprite? GetSprite(int index) => sprites[index];

        public void SetSprite(int index, Sprite sprite) => sprites[index] = sprite;

        public void AddSprite(Sprite sprite)
        {
            Array.Resize(ref sprites, sprites.Length + 1);
            sprites[^1] = sprite;
        }

        public void RemoveSprite(int index)
        {
            var list = new List<Sprite?>(sprites);
            list.RemoveAt(index);
            sprites = list.ToArray();
        }

        /// <summary>How many frames there are to pick from.</summary>
        internal int FrameCount => mode == ParticleSystemAnimationMode.Sprites ? sprites.Length : Math.Max(1, numTilesX) * Math.Max(1, numTilesY);
    }
}
