namespace QuilloFarm.Game.Data;

/// <summary>
/// One time-limited notice. The key tells its kind ("Private", "Start", "Latter", "Public", or "StorePopup_" + a store
/// code) and ends with its week digit. A row of "KFF_Table_RakingPopup".
/// </summary>
public sealed class NoticeInfo
{
    public NoticeInfo(ChartRow row)
    {
        No = DataMgr.ToInt(row["No"]);
        key = DataMgr.ToStr(row["key"]);
        TextKey = DataMgr.ToStr(row["TextKey"]);
        StartDate = TableDate.Read(row["StartDate"]);
        EndDate = TableDate.Read(row["EndDate"]);
        Order = DataMgr.ToInt(row["Order"]);
    }

    public int No { get; init; }
    public string key { get; init; } = "";
    public string TextKey { get; init; } = "";

    /// <summary>Start of the notice's window, in Korean wall-clock time (the service clock plus 9 hours).</summary>
    public DateTime StartDate { get; init; }

    /// <summary>End of the window, exclusive.</summary>
    public DateTime EndDate { get; init; }

    public int Order { get; init; }

    /// <summary>Whether the window holds <paramref name="shiftedNow"/>: StartDate ≤ shiftedNow &lt; EndDate.</summary>
    public bool IsOpen(DateTime shiftedNow) => StartDate <= shiftedNow && shiftedNow < EndDate;

    /// <summary>The week written by the key's last character; 0 when it is not a digit.</summary>
    public int Week => key.Length > 0 && char.IsAsciiDigit(key[^1]) ? key[^1] - '0' : 0;
}
