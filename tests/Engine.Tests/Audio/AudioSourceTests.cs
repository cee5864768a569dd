/*
 * Checks the playing state and position of a source as engine time moves on, without rendering
 * sound. The tests get an engine, a host and a stopped source from Rig, work the source's
 * controls, then pass time in 0.05 s frames with host.Step. Play, Pause, Stop and seeks show in
 * IsPlaying and Time at once, whereas running on, wrapping and reaching the end need a Step.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 1/20 s frames keep the arithmetic exact enough to name the frame a clip ends in.
    const float Dt = 0.05f;

    /// <summary>
    /// The samples are all zero because only the length matters here: 0.25 s at 1000 Hz is 250
    /// samples.
    /// </summary>
    static AudioClip Clip(float seconds, int rate = 1000) => new("test", new float[(int)(seconds * rate)], rate);

    /// <summary>
    /// Spawns the source but does not play it, so each test chooses when time starts to count.
    /// Without a clip argument it gets one second, which is 20 frames at pitch 1.
    /// </summary>
    static (GameEngine engine, HeadlessHost host, AudioSource source) Rig(AudioClip? clip = null, bool loop = false, float pitch = 1f)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, Dt);
        var o = new SceneObject("speaker");
        var s = o.AddComponent(new AudioSource { Clip = clip ?? Clip(1f), Loop = loop, Pitch = pitch });
        engine.Spawn(o);
        return (engine, host, s);
    }

    /// <summary>
    /// The frame count is 1 / (0.05 * pitch): 20, 10 and 40. At pitch 2, nine frames reach 0.9 s
    /// and the tenth ends the clip, which also puts Time back to 0.
    /// </summary>
    [Theory]
    // pitch, frames still playing, frame count at which it has stopped
    [InlineData(1f, 19, 20)]
    [InlineData(2f, 9, 10)]
    [InlineData(0.5f, 39, 40)]
    public void A_clip_without_loop_plays_for_its_length_over_pitch(float pitch, int stillPlayingAfter, int stoppedAfter)
    {
        var (_, host, s) = Rig(pitch: pitch);
        s.Play();
        Assert.True(s.IsPlaying);
        host.Step(stillPlayingAfter);
        Assert.True(s.IsPlaying);
        Assert.Equal(stillPlayingAfter * Dt * pitch, s.Time, 3);
        host.Step(stoppedAfter - stillPlayingAfter);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var (_, host, s) = Rig(loop: true);
        s.Play();
        host.Step(30); // 1.5 s into a 1 s clip
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.Loop = false; // the loop ends at the next end of the clip
        // The position is 0.5 s, so ten frames remain: nine must leave it playing and the tenth
        // must end it.
        host.Step(9);
        Assert.True(s.IsPlaying);
        host.Step(1);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Covers a Play called from inside a frame as well as one called between frames. Four frames
    /// after the trigger the position is 0.2 s, and a second Play puts it back to 0 without a Step.
    /// </summary>
    [Fact]
    public void Play_in_a_frame_starts_at_zero_and_play_again_restarts()
    {
        var (engine, host, s) = Rig();
        var trigger = new SceneObject("trigger");
        var t = trigger.AddComponent(new PlayOnFrame { Source = s, Frame = 3 });
        engine.Spawn(trigger);
        host.Step(3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time); // started during frame 3, nothing of it has passed yet
        host.Step(4);
        Assert.Equal(0.2f, s.Time, 3);
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.True(t.Played);
    }

    /// <summary>
    /// Calls Play from within the engine's own frame update, which a test body cannot do between
    /// Steps. Source must be set before the chosen frame comes, as it is used without a null check.
    /// </summary>
    sealed class PlayOnFrame : Behaviour
    {
        public AudioSource? Source;
        public int Frame;
        public bool Played;
        protected override void OnFrame()
        {
            if (Time.FrameCount != Frame) return;
            Source!.Play();
            Played = true;
        }
    }

    /// <summary>
    /// The 100 paused frames would outlast the clip five times over, yet the position stays at 0.2
    /// s. The remaining 0.8 s takes 16 frames: 15 still playing, then the end.
    /// </summary>
    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on()
    {
        var (_, host, s) = Rig();
        s.Play();
        host.Step(4);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        host.Step(100);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        Assert.True(s.IsPlaying);
        host.Step(15);
        Assert.True(s.IsPlaying);
        host.Step(1);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// A Pause with nothing playing must leave no trace that could hold back the next Play.
    /// </summary>
    [Fact]
    public void Pause_of_a_stopped_source_does_not_count_as_paused()
    {
        var (_, _, s) = Rig();
        s.Pause();
        Assert.False(s.IsPaused);
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Sound_goes_on_at_time_scale_zero_but_stops_for_the_listener_pause()
    {
        var (engine, host, s) = Rig(loop: true);
        var ui = new SceneObject("ui").AddComponent(new AudioSource { Clip = Clip(10f), IgnoreListenerPause = true });
        engine.Spawn(ui.SceneObject);
        s.Play();
        ui.Play();
        // Scale 0 stops game time, but the source still gains 4 * 0.05 = 0.2 s.
        engine.Clock.Scale = 0f;
        host.Step(4);
        Assert.Equal(0.2f, s.Time, 3);

        var audio = engine.GetSystem<AudioSystem>()!;
        audio.Paused = true;
        host.Step(4);
        Assert.Equal(0.2f, s.Time, 3);
        Assert.Equal(0.4f, ui.Time, 3); // interface sounds ignore the pause
        audio.Paused = false;
        // The source goes on from 0.2 s to 0.3 s; the four frames spent paused are not caught up.
        host.Step(2);
        Assert.Equal(0.3f, s.Time, 3);
    }

    [Fact]
    public void Switching_off_stops_and_play_while_off_starts_when_switched_on()
    {
        var (_, host, s) = Rig();
        s.Play();
        host.Step(5);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        host.Step(2);

        // What a sound manager does to bring back a sound it silenced: play, then switch on.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPlayPending);
        // Enabling carries out the pending Play at once and from the start, not from the 0.25 s
        // where the sound was cut off.
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        host.Step(2);
        Assert.Equal(0.1f, s.Time, 3);
    }

    [Fact]
    public void Play_on_enable_restarts_whenever_the_object_is_activated()
    {
        var (_, host, s) = Rig();
        // Set after the spawn, so nothing plays until the object is switched off and on again.
        s.PlayOnEnable = true;
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        host.Step(6);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing_and_changing_the_clip_stops()
    {
        var (_, host, s) = Rig();
        s.Clip = null;
        s.Play();
        // A frame with no clip must pass without an error as well as without playing.
        host.Step();
        Assert.False(s.IsPlaying);
        s.Clip = Clip(1f);
        s.Play();
        host.Step(2);
        s.Clip = Clip(2f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// IsPlaying covers one-shots too, so it is true before the main clip has started. Five frames
    /// use up the 0.25 s shot.
    /// </summary>
    [Fact]
    public void One_shots_overlap_the_main_clip_and_end_on_their_own()
    {
        var (_, host, s) = Rig(clip: Clip(2f));
        var shot = Clip(0.25f);
        s.PlayOneShot(shot);
        Assert.True(s.IsPlaying);
        host.Step(5);
        Assert.False(s.IsPlaying); // 0.25 s one-shot over; the main clip was never started
        s.Play();
        for (int i = 0; i < 10; i++) s.PlayOneShot(shot); // more than the voices: the oldest make way
        host.Step(5);
        Assert.True(s.IsPlaying);
        // Time follows the main clip alone; the ten one-shots neither move it nor take its place.
        Assert.Equal(0.25f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// A seek past the end lands on the clip's length, 1 s, and the source ends on the next Step
    /// rather than at once. A negative seek lands on 0.
    /// </summary>
    [Fact]
    public void Seeking_is_held_to_the_clip()
    {
        var (_, host, s) = Rig();
        s.Play();
        s.Time = 5f;
        Assert.Equal(1f, s.Time);
        host.Step();
        Assert.False(s.IsPlaying);
        s.Play();
        s.Time = -3f;
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// The source loops, so it could not have ended by itself: destroying its object is what stops
    /// it. The kept reference can still be read, and the audio system has dropped the source after
    /// one Step.
    /// </summary>
    [Fact]
    public void Playing_state_holds_after_the_object_is_destroyed()
    {
        var (engine, host, s) = Rig(loop: true);
        s.Play();
        host.Step();
        engine.Destroy(s.SceneObject);
        host.Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(engine.GetSystem<AudioSystem>()!.Sources);
    }
}
