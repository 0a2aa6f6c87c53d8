using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>One passer-by with the parts its walk uses, looked up once when it is first made.</summary>
internal readonly record struct PasserbyWalker(GameObject Template, GameObject Body, Animator? Animator, NavMeshAgent Agent);
