using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The sound manager of one menu scene.</summary>
public class SoundManager_in_LevelSelection : SoundManagerFamily<SoundManager_in_LevelSelection> { }
