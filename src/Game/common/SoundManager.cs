using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The sound manager of one menu scene.</summary>
public class SoundManager : SoundManagerFamily<SoundManager> { }
