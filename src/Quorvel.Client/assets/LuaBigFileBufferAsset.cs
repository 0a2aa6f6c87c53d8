using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Several script files packed in one byte block; each sign names a file and where its bytes sit.</summary>
[Serializable]
public class LuaBigFileBufferAsset : ConfigAsset
{
    [Serializable]
    public class FileSign
    {
        public string FileName = string.Empty;
        public uint Offset;
        public int Length;
    }

    [Serialized] string _holder = string.Empty;
    [Serialized] List<FileSign> _fileSigns = new();
    [Serialized] byte[] _bytes = [];

    public string Holder => _holder;
    public List<FileSign> FileSigns => _fileSigns;
    public byte[] BigBytes => _bytes;
}
