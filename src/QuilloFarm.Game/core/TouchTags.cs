namespace QuilloFarm.Game.Core;

/// <summary>
/// The tags a touch is routed by: the layout and the templates give them to touchable objects, and
/// <see cref="GameMgr.CheckTouch"/> dispatches on them.
/// </summary>
public static class TouchTags
{
    public const string Field = "Field";
    public const string FieldIcon = "FieldIcon";
    public const string DropItem = "DropItem";
    public const string Truck = "Truck";
    public const string Pet = "Pet";
    public const string PetHeart = "PetHeart";
    public const string House = "House";
    public const string Fountain = "Fountain";
    public const string Customer = "Customer";
    public const string City = "City";
    public const string Prize = "Prize";
    public const string Catalog = "Catalog";
}
