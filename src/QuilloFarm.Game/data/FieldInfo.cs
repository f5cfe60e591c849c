namespace QuilloFarm.Game.Data;

/// <summary>
/// One farm field of the player's data. Only <see cref="idx"/>, <see cref="status"/>, <see cref="flowerNum"/> and the
/// two dates are stored; the timers follow from them.
/// </summary>
public sealed class FieldInfo
{
    public FieldInfo(int idx, FieldStatus status, int flowerNum, DateTime? seedDate, DateTime? waterDate)
    {
        this.idx = idx;
        this.status = status;
        this.flowerNum = flowerNum;
        this.seedDate = seedDate;
        this.waterDate = waterDate;
    }

    public int idx;
    public FieldStatus status;

    /// <summary>The sown flower's number; 0 = none.</summary>
    public int flowerNum;

    /// <summary>The moment growth counts from: the sowing time, moved earlier by each watering.</summary>
    public DateTime? seedDate;

    public DateTime? waterDate;

    /// <summary>The flower's growth time in seconds, copied when there is a seed date.</summary>
    public int needTime;

    public double remainTime;
    public double waterTime;
    public FlowerInfo? flowerInfo;

    /// <summary>
    /// Binds the flower numbered <see cref="flowerNum"/>. With no flower, or a number no flower has, the field holds
    /// nothing: number 0, no dates, no timers. The status is left as it is.
    /// </summary>
    public void SetFlowerInfo(DataMgr data)
    {
        flowerInfo = flowerNum != 0 ? data.GetFlowerInfo(flowerNum) : null;
        if (flowerInfo != null)
            return;
        flowerNum = 0;
        seedDate = null;
        waterDate = null;
        remainTime = 0;
        waterTime = 0;
    }

    /// <summary>Recomputes the growth and watering timers at <paramref name="now"/>, never below 0.</summary>
    public void SetRemainTime(DateTime now)
    {
        if (seedDate is { } seeded)
        {
            needTime = flowerInfo?.NeedTime ?? 0;
            remainTime = Math.Max(0, needTime - (now - seeded).TotalSeconds);
        }
        else
        {
            remainTime = 0;
        }
        waterTime = waterDate is { } watered ? Math.Max(0, (flowerInfo?.WaterPeriod ?? 0) - (now - watered).TotalSeconds) : 0;
    }
}
