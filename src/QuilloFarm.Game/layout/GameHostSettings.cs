using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Layout;

/// <summary>What the host decides for the game, handed to the layout through the world's services.</summary>
/// <param name="Backend">Where the game backend is and what the online manager needs to reach it.</param>
/// <param name="IsTestMode">A test build: the debug overlay and the diagnostic log.</param>
public sealed record GameHostSettings(BackendConfig Backend, bool IsTestMode = false);
