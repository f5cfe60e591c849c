namespace QuilloFarm.Game.Data;

/// <summary>The shape of a record that fills itself from one table row.</summary>
public interface IDataInfo
{
    void Init(ChartRow row);
}
