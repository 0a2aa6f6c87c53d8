using System.Numerics;

namespace Quorvel.Engine.Tests.Core;

/// <summary>Turning to look along a direction, including straight along the up vector, where the usual cross product vanishes.</summary>
public sealed class LookRotationTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 2f, -3f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -4f, 0f)]
    public void The_rotation_turns_forward_onto_the_direction(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(direction, Vector3.UnitY));
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 1e-5f, $"forward {forward}");
    }
}
