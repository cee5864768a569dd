using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The sound manager of one menu scene.</summary>
public class soundManager_in_gunSelection : SoundManagerFamily<soundManager_in_gunSelection> { }
