/*
 * Pairs a chart's name with the file id selected for it.
 */
namespace QuilloFarm.Server.Storage;

public sealed record ChartRecord(string Name, long SelectedFileId);
