using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// The game's mixer layout: groups "Music", "Effects" and "Interface" under the master, with the decibel
/// parameters "MasterVol", "MusicVol", "EffectsVol" and "InterfaceVol". Content lays it out in each engine at start.
/// </summary>
public static class GameMixer
{
    public const string Music = "Music", Effects = "Effects", Interface = "Interface";
    public const string MasterVol = "MasterVol", MusicVol = "MusicVol", EffectsVol = "EffectsVol", InterfaceVol = "InterfaceVol";

    /// <summary>Adds the game's groups and parameters to the engine's mixer (once; a second call changes nothing).</summary>
    public static AudioMixer Register(GameEngine engine)
    {
        var mixer = engine.GetOrAddSystem<AudioSystem>().Mixer;
        if (mixer.FindGroup(Music) != null) return mixer;
        var music = mixer.AddGroup(Music);
        var effects = mixer.AddGroup(Effects);
        var ui = mixer.AddGroup(Interface);
        mixer.ExposeVolume(MasterVol, mixer.Master);
        mixer.ExposeVolume(MusicVol, music);
        mixer.ExposeVolume(EffectsVol, effects);
        mixer.ExposeVolume(InterfaceVol, ui);
        return mixer;
    }

    /// <summary>One of the game's groups in this engine's mixer, or null before the layout is registered.</summary>
    public static AudioMixerGroup? Group(GameEngine engine, string name) => engine.GetSystem<AudioSystem>()?.Mixer.FindGroup(name);
}
