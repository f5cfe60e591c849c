using QuilloFarm.Engine;

namespace QuilloFarm.Game.Layout;

/// <summary>The game's picture sets as the host loaded them, handed to the layout through the world's services.</summary>
public sealed class GameAtlases
{
    public SpriteAtlas? ui_sa;
    public SpriteAtlas? seq_sa;
    public SpriteAtlas? bg_sa;
    public SpriteAtlas? other_sa;

    public IEnumerable<SpriteAtlas> All => new[] { ui_sa, seq_sa, bg_sa, other_sa }.OfType<SpriteAtlas>();
}
