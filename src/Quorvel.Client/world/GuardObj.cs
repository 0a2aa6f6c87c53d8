/*
 * Exposes a waiting transform and an index under the fixed tag "guard"; assigning the tag does
 * nothing.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A guard's post.</summary>
[ScriptVisible]
public class GuardObj : SceneRefTag
{
    public Transform? wait;
    public int Index;

    public override string refTag { get => "guard"; set { } }
}
