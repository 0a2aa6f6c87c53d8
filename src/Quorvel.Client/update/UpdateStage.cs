namespace Quorvel.Client;

/// <summary>Progress stage reported by the update sequence and the package extraction.</summary>
public enum UpdateStage
{
    None = 0,
    LocalVersion = 1,
    FetchVersion = 2,
    FetchFat = 3,
    CheckChange = 4,
    DownloadRes = 5,
    DownloadApk = 6,
    ExternalRes = 7,
    FetchNews = 8,
    CheckDataIntegrity = 9,
    Finish = 10,
    DiskFull = 11,
    LagNet = 12,
    Unknow = 13,
}
