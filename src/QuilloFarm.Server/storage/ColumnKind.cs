/*
 * Tells CellValue which of its three fields holds the value.
 */
namespace QuilloFarm.Server.Storage;

public enum ColumnKind
{
    Text,
    Integer,
    Real,
}
