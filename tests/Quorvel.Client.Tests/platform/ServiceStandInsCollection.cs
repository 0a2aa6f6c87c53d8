namespace Quorvel.Client.Tests.Platform;

/// <summary>
/// The ad, attribution and notice stand-ins are process-wide, and every script test bed resets them when it ends:
/// tests that wait on their callbacks run alone, so no other test's clean-up drops their subscriptions mid-wait.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServiceStandInsCollection
{
    public const string Name = "process-wide service stand-ins";
}
