namespace Korvane.Game.Vehicles;

/// <summary>A bystander placed in the scene: knocked over by any touch, back on its feet at its place later.</summary>
public sealed class RagDollAndCharacter_qel2 : StandingRagDoll
{
    public override float TimeOnGround => 5f;
}
