/*
 * Holds what LocationPreview reads for one location: picture, text and the scene index it passes
 * on.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>What one selectable location shows.</summary>
public class LocationInformation : Behaviour
{
    public SceneObject? _availableSceneImage;
    public int _sceneIndex;
    public string _information = "";
}
