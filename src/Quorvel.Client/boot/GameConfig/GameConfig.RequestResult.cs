namespace Quorvel.Client;

public static partial class GameConfig
{
    /// <summary>The version service's answer; only <see cref="data"/> is read.</summary>
    public sealed class RequestResult
    {
        public int code { get; set; }
        public string message { get; set; } = "";
        public ResultData? data { get; set; }
    }

    /// <summary>The <c>data</c> object of an answer.</summary>
    public sealed class ResultData
    {
        /// <summary>Channel name → the JSON text of a <see cref="VersionInfo"/>, carried as a string, not a nested object.</summary>
        public Dictionary<string, string>? ver { get; set; }

        public ChannelInfo? channel { get; set; }
        public PlatformInfo? platform { get; set; }
        public ClientInfo? client { get; set; }
        public string? locale { get; set; }
    }

    /// <summary>Kept as sent, not interpreted.</summary>
    public sealed class ChannelInfo
    {
        public string cid { get; set; } = "";
        public string cname { get; set; } = "";
        public string pid { get; set; } = "";
        public string ext_info { get; set; } = "";
        public int status { get; set; }
    }

    /// <summary>Kept as sent, not interpreted.</summary>
    public sealed class PlatformInfo
    {
        public string pid { get; set; } = "";
        public string pname { get; set; } = "";
        public string ext_info { get; set; } = "";
        public int status { get; set; }
    }

    /// <summary>Kept as sent; <see cref="profile"/> is offered to the scripts.</summary>
    public sealed class ClientInfo
    {
        public string client_ver { get; set; } = "";
        public string update_url { get; set; } = "";
        public string cdn_url { get; set; } = "";
        public string down_url { get; set; } = "";
        public string profile { get; set; } = "";
    }
}
