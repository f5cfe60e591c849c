using QuilloFarm.Engine;

namespace QuilloFarm.Game.Data;

/// <summary>The shared picture sets: the atlases and the few sprites every screen uses. Filled by the layout.</summary>
public sealed class ResMgr : Component
{
    private static ResMgr? _instance;

    public static ResMgr? instance => _instance;

    /// <summary>Interface pictures looked up by name: flowers, profile pictures, balloons, unlock icons, collection items.</summary>
    public SpriteAtlas? ui_sa;

    public SpriteAtlas? seq_sa;
    public SpriteAtlas? bg_sa;
    public SpriteAtlas? other_sa;

    /// <summary>The truck pictures of grades 1, 2 and 3.</summary>
    public Sprite?[] _vehicle = new Sprite?[3];

    /// <summary>Navigation buttons farm, shop and ranking, selected and not selected.</summary>
    public Sprite?[] _naviOn = new Sprite?[3];

    public Sprite?[] _naviOff = new Sprite?[3];

    public Sprite? field_grass;
    public Sprite? field_lock;
    public Sprite? field_seed;
    public Sprite? field_soil;
    public Sprite? field_unlock;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
