namespace QuilloFarm.Server.Charts;

/// <summary>A table refused for publication; the message names the chart, row and column.</summary>
public sealed class ChartException(string message) : Exception(message);
