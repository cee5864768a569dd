namespace Korvane.Game.Screens;

/// <summary>A pop-up page the back key closes before it does anything else (the exit page routes the key).</summary>
public interface IBackKeyPage
{
    bool IsOpen { get; }
    void BackKeyClose();
}
