namespace QuilloFarm.Game.Data;

/// <summary>One typed cell of a chart row: its "S" text and where it came from, so a reader can name the place of a fault.</summary>
public readonly record struct ChartCell(string Chart, int Row, string Column, string S)
{
    public ChartDataException Fault(string problem) => new(Chart, Row, Column, problem);
}
