using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The sound manager of one menu scene.</summary>
public class Sound_manager_in_CC : SoundManagerFamily<Sound_manager_in_CC> { }
