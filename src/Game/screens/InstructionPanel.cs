/*
 * Shows one instruction at a time on a strip that springs open, and later hides and empties it.
 * The component publishes itself on creation and withdraws on destruction, and mee reads that
 * published value.
 */
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The instruction strip of a screen ("Tap on BriefCase to select the Gun.").</summary>
public class InstructionPanel : Behaviour
{
    public SceneObject? instructionObj;
    public UiText? InstructionText;

    public static InstructionPanel? mee => Published<InstructionPanel>.Value;

    protected override void OnCreated() => Published<InstructionPanel>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<InstructionPanel>.Withdraw(Engine!, this);

    public void show(string instruction)
    {
        // Without a strip object the text is left alone too; with only the text missing, the strip
        // still opens.
        if (instructionObj == null) return;
        instructionObj.SetActive(true);
        if (InstructionText != null) InstructionText.Text = instruction;
        EnableObjectsWithTween.SpringOpenWidth(instructionObj);
    }

    public void delayDisablePanel()
    {
        instructionObj?.SetActive(false);
        if (InstructionText != null) InstructionText.Text = "";
    }
}
