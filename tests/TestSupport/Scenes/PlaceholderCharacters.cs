using System.Numerics;
using Korvane.Content.Characters;
using Korvane.Content.Gameplay;
using Korvane.Engine;
using Korvane.TestSupport.Characters;

namespace Korvane.TestSupport.Scenes;

/// <summary>The characters of the placeholder square: an armed hero walking a circle, a soldier reacting, a pedestrian pacing.</summary>
public static class PlaceholderCharacters
{
    /// <summary>Top of the square's pavement.</summary>
    const float Ground = 0.16f;

    public static void AddTo(Scene scene)
    {
        var hero = CharacterFactory.Hero();
        hero.Transform.Position = new Vector3(3f, Ground, 0f);
        hero.AddComponent(new WalkInCircle { Radius = 3f, Direction = -1f }); // facing +Z from (3, 0): the centre is on its left
        GameplayRig.AddFootsteps(hero, 1 << Layers.Default);
        scene.Add(hero);

        var soldier = CharacterFactory.Soldier(3);
        soldier.Transform.Position = new Vector3(-4.5f, Ground, 3.5f); // clear of the hero's circle
        soldier.Transform.Rotation = Transform.FromEuler(0f, 150f, 0f);
        soldier.AddComponent(new ReactNowAndThen { Interval = 3.5f, Triggers = new[] { "isFear1", "isFear2", "isFear3" } });
        scene.Add(soldier);

        var walker = CharacterFactory.Pedestrian(11, CharacterBuild.Female);
        walker.AddComponent(new PaceBetween { From = new Vector3(-5f, Ground, -4f), To = new Vector3(5f, Ground, -4f) });
        walker.Transform.Position = new Vector3(-5f, Ground, -4f);
        scene.Add(walker);
    }
}
