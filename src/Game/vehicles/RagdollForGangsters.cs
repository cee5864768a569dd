namespace Korvane.Game.Vehicles;

/// <summary>A gang member: as a bystander, with a longer time on the ground.</summary>
public sealed class RagdollForGangsters : StandingRagDoll
{
    public override float TimeOnGround => 15f;
}
