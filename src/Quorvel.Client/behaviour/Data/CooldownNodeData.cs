/*
 * Builds a cooldown decorator straight from the stored times and flags, with no tree lookup
 * because no script function is bound; a record without children passes null as the child.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Lets its child run at most once per cooldown.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class CooldownNodeData : NodeDataBase
{
    public Cooldown? mCooldown;
    public bool startAfterDecoratee;
    public bool resetOnFailiure;
    public bool failOnCooldown;
    public double cooldownTime;
    public double randomVariation;

    internal override Node? Build(IReadOnlyList<Node> children) => mCooldown = new Cooldown(cooldownTime, randomVariation, startAfterDecoratee, resetOnFailiure, failOnCooldown, First(children));
}
