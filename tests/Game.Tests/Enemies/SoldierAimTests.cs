using System.Numerics;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Enemies;

/// <summary>How a soldier's rifle fires at the hero: a reaction first, bursts, and a cone that narrows.</summary>
public class SoldierAimTests
{
    /// <summary>Shot times and the angle each round left at from the line to the aim point, over <paramref name="seconds"/>.</summary>
    static List<(double t, float angle)> Shots(EnemyWorld w, EnemyBehaviour s, float seconds, Func<int, bool>? heroOut = null)
    {
        var gun = s.WeaponSettings.Weapon!;
        var muzzle = gun.BulletPosition!;
        var hp = w.Player.GetComponent<PlayerHP>()!;
        var list = new List<(double, float)>();
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            hp._hp = 100f;
            if (heroOut != null) w.Player.Transform.Position = heroOut(i) ? Vector3.Zero : new Vector3(0, 0, -40);
            double last = gun.LastShotTime;
            w.Step();
            if (gun.LastShotTime == last) continue;
            var aim = s._previousFirePlayerPosition + Vector3.UnitY * 1.5f;
            float cos = Vector3.Dot(Vector3.Normalize(aim - muzzle.Position), muzzle.Forward);
            list.Add((gun.LastShotTime, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI));
        }
        return list;
    }

    [Fact]
    public void The_first_round_comes_after_the_reaction_then_bursts_of_three_with_pauses()
    {
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(0, 0, 20), yaw: 180f));
        double start = w.Engine.Clock.GameTime;
        var shots = Shots(w, w.Soldiers[0], 5f);
        Assert.True(shots.Count >= 9, $"{shots.Count} rounds in five seconds");
        // He saw the hero from his first frame, two frames before the count began.
        Assert.InRange(shots[0].t - start, SoldierRagdoll.ReactionTime - 0.05, SoldierRagdoll.ReactionTime + 0.05);
        for (int i = 1; i < shots.Count; i++)
        {
            double gap = shots[i].t - shots[i - 1].t;
            bool afterBurst = i % SoldierRagdoll.BurstLength == 0;
            double want = afterBurst ? SoldierRagdoll.BurstPause : SoldierRagdoll.RoundInterval;
            // On 60 frames a second the rhythm carries over: a 0.12 s interval is 7 or 8 frames.
            Assert.InRange(gap, want - 1.0 / 60 - 0.001, want + 1.0 / 60 + 0.001);
        }
    }

    [Fact]
    public void The_cone_is_wide_for_the_first_rounds_and_narrow_once_the_aim_has_settled()
    {
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(0, 0, 20), yaw: 180f));
        var shots = Shots(w, w.Soldiers[0], 8f);
        var first = shots.Take(3).ToList();
        var settled = shots.Where(x => x.t - shots[0].t > SoldierRagdoll.AimSettleTime + 0.05).ToList();
        Assert.True(settled.Count >= 10);
        Assert.All(shots, x => Assert.True(x.angle <= SoldierRagdoll.FirstShotSpread + 0.05f, $"{x.angle:0.00} degrees"));
        Assert.All(settled, x => Assert.True(x.angle <= SoldierRagdoll.SpreadDegrees + 0.05f, $"settled round at {x.angle:0.00} degrees"));
        // Not a line: the rounds do scatter, and the first ones more than the late ones.
        Assert.True(settled.Max(x => x.angle) > 0.3f);
        Assert.True(first.Max(x => x.angle) > SoldierRagdoll.SpreadDegrees);
    }

    [Fact]
    public void A_peek_shorter_than_the_reaction_draws_no_fire_and_each_new_sighting_waits_again()
    {
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(0, 0, 20), yaw: 180f));
        var s = w.Soldiers[0];
        s.AI_Behaviour.SearchSettings = SearchSettings.None;
        // Out for 0.4 s of every 1.4 s: never long enough for the 0.5 s reaction.
        var peeks = Shots(w, s, 6f, i => i % 84 < 24);
        Assert.Empty(peeks);
        Shots(w, s, 1f, _ => false);
        // Out for a whole second each time: fired at in every peek, never in its first half second.
        var longer = Shots(w, s, 6f, i => i % 120 < 60);
        Assert.NotEmpty(longer);
        double t0 = w.Engine.Clock.GameTime - 6.0;
        foreach (var (t, _) in longer)
        {
            double intoPeek = (t - t0) % 2.0;
            Assert.True(intoPeek >= SoldierRagdoll.ReactionTime - 0.02, $"a round {intoPeek:0.00} s into a peek");
        }
    }
}
