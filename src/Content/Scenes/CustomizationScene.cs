using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "CharacterCustomization": the hero on a turning stage with the choice of the male or the female character,
/// Play (to the level selection) and Back (to the main menu).
/// </summary>
public static class CustomizationScene
{
    public const string Name = ScreenMoves.CharacterCustomization;

    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.55f, 0.55f, 0.62f);
        scene.Add(ScreenKit.Sun(40f, -40f));
        var cam = ScreenKit.Camera("Main Camera", new Color(0.12f, 0.13f, 0.18f));
        cam.Transform.Position = new Vector3(0.9f, 1.3f, -3.4f);
        cam.Transform.LookAt(new Vector3(0.9f, 0.95f, 0));
        scene.Add(cam);

        var stage = new SceneObject("Stage");
        var disc = ScreenKit.Block(stage, "Disc", new Vector3(0, -0.05f, 0), new Vector3(2.4f, 0.1f, 2.4f),
                                   new Material("Stage", new Color(0.28f, 0.3f, 0.36f)), collide: false);
        disc.IsStatic = false;
        var male = CharacterFactory.Hero(CharacterBuild.Male, withGun: false);
        male.Name = "MaleCharacter";
        male.Transform.SetParent(stage.Transform, false);
        var female = CharacterFactory.Hero(CharacterBuild.Female, withGun: false);
        female.Name = "FemaleCharacter";
        female.Transform.SetParent(stage.Transform, false);
        stage.Transform.Rotation = Transform.FromEuler(0, 200, 0);
        scene.Add(stage);

        var soundObj = new SceneObject("SoundManager");
        var sm = soundObj.AddComponent(new Sound_manager_in_CC());
        ScreenKit.AddSound(sm, "Button", SoundBank.Click, 0.8f);
        ScreenKit.AddSound(sm, "CCMusic", SoundBank.Music3, 0.35f, loop: true, output: ScreenKit.MusicGroup(scene));
        scene.Add(soundObj);

        var canvas = Ui.Canvas("CustomizationCanvas");
        var screen = canvas.AddComponent(new CustomizationScreen { maleCharacter = male, femaleCharacter = female, stage = stage.Transform });
        var title = Ui.Text(canvas, "Title", "CHOOSE YOUR HERO", new Vector2(0, -60), new Vector2(800, 70), 48, Color.White,
                            TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        title.Bold = true;
        title.Shadow = true;
        screen.maleButton = Ui.Button(canvas, "MaleButton", "Male", new Vector2(-450, 60), new Vector2(200, 60), ScreenKit.Blue, new Vector2(0.5f, 0.5f));
        screen.femaleButton = Ui.Button(canvas, "FemaleButton", "Female", new Vector2(-450, -20), new Vector2(200, 60), ScreenKit.Blue, new Vector2(0.5f, 0.5f));
        screen.maleButton.Clicked += screen.MaleClick;
        screen.femaleButton.Clicked += screen.FemaleClick;
        Ui.Button(canvas, "Play", "Play", new Vector2(-150, 70), new Vector2(240, 70), ScreenKit.Accent, new Vector2(1, 0)).Clicked += screen.PlayClick;
        Ui.Button(canvas, "Back", "Back", new Vector2(130, 70), new Vector2(200, 60), ScreenKit.Blue, new Vector2(0, 0)).Clicked += screen.BackClick;
        screen.FadeImage = ScreenKit.AddFadeCover(canvas, out var bar, out var percent);
        screen.loadingBar = bar;
        screen.loadingText = percent;
        ScreenKit.AddToast(canvas);
        scene.Add(canvas);
    }
}
