namespace Quorvel.Engine;

/// <summary>What a camera clears in its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky; drawn as the background colour (there is no sky material).</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only depth, so the camera draws over the cameras before it.</summary>
    Depth = 3,
    Nothing = 4,
}
