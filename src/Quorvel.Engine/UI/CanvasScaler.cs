namespace Quorvel.Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object: a constant factor, or one derived from the screen size against a
/// reference resolution so the layout authored for that resolution fills other screens.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public enum ScreenMatchMode
    {
        /// <summary>Blends the width and height ratios logarithmically by <see cref="matchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight = 0,
        /// <summary>The canvas is never smaller than the reference resolution.</summary>
        Expand = 1,
        /// <summary>The canvas is never larger than the reference resolution.</summary>
        Shrink = 2,
    }

    [Serialized] ScaleMode _uiScaleMode;
    [Serialized] float _scaleFactor = 1f;
    [Serialized] System.Numerics.Vector2 _referenceResolution = new(800f, 600f);
    [Serialized] ScreenMatchMode _screenMatchMode;
    [Serialized] float _matchWidthOrHeight;
    [Serialized] float _referencePixelsPerUnit = 100f;

    public ScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set { _uiScaleMode = value; Apply(); }
    }

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = MathF.Max(0.01f, value); Apply(); }
    }

    public System.Numerics.Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Apply(); }
    }

    public ScreenMatchMode screenMatchMode
    {
        get => _screenMatchMode;
        set { _screenMatchMode = value; Apply(); }
    }

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = MathUtil.Clamp01(value); Apply(); }
    }

    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set { _referencePixelsPerUnit = value; Apply(); }
    }

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize)
            return _scaleFactor;
        float rw = _referenceResolution.X > 0f ? screenWidth / _referenceResolution.X : 1f;
        float rh = _referenceResolution.Y > 0f ? screenHeight / _referenceResolution.Y : 1f;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), _matchWidthOrHeight)),
        };
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        if (gameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.scaleFactor = 1f;
            canvas.referencePixelsPerUnit = 100f;
        }
    }

    internal void Apply()
    {
        if (!HasOwner || !isActiveAndEnabled || gameObject.GetComponent<Canvas>() is not { } canvas)
            return;
        canvas.referencePixelsPerUnit = _referencePixelsPerUnit;
        canvas.scaleFactor = ComputeScaleFactor(Screen.width, Screen.height);
    }
}
