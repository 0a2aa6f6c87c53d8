using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A byte container: script modules and loose data files come back as one.</summary>
[Serializable]
public class BufferAsset : ConfigAsset
{
    [Serialized] byte[]? _buffer;

    public byte[]? bytes => _buffer;

    /// <summary>The number of bytes held (0 when none).</summary>
    public int length => _buffer?.Length ?? 0;

    /// <summary>A new zeroed buffer of <paramref name="length"/> bytes.</summary>
    public void init(int length) => _buffer = new byte[length];

    /// <summary>The bytes of the built-in text resource <paramref name="text"/>; unchanged when there is none.</summary>
    public void init(string text)
    {
        if (Resources.Load<TextAsset>(text) is { } asset)
            _buffer = asset.bytes;
    }

    /// <summary>Takes <paramref name="bytes"/> as they are (shared, not copied).</summary>
    public void init(byte[] bytes) => _buffer = bytes;
}
