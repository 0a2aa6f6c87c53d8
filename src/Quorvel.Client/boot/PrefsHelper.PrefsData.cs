namespace Quorvel.Client;

public static partial class PrefsHelper
{
    /// <summary>The two maps of the store; keys are compared ordinally.</summary>
    public sealed class PrefsData
    {
        public Dictionary<string, int> IntPrefs = new(StringComparer.Ordinal);
        public Dictionary<string, string> StrPrefs = new(StringComparer.Ordinal);
    }
}
