namespace Quorvel.Client;

/// <summary>How the assets under a rule's folder are grouped into bundles.</summary>
public enum BundlePackRuleDefine
{
    PackOneByOne = 0,
    PackToRootFolder = 1,
    PackToParentFolder = 2,
    DoNotPack = 3,
}
