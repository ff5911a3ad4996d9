namespace Pondrel.Game.Content;

/// <summary>The stored file of remote analytics rules, which the master download fetches at most once a day.</summary>
public interface IRemoteRulesFile
{
    /// <summary>Reads the rules last stored.</summary>
    void ReadLocalRemoteConfig();

    /// <summary>Whether the rules may be fetched again today.</summary>
    bool CanDownLoadThisConfig();

    /// <summary>Records today as the day the rules were fetched.</summary>
    void SaveDownLoadTime();
}
