/*
 * Exercises the sound system and its audio sources on a headless host whose silent backend keeps a
 * record of voices and events. xUnit makes a new instance for each test, so each starts with a
 * fresh host and the TestClips registered. The tests start sources, advance time through the host,
 * then compare what the source, the system and the backend report. Step lengths are chosen around
 * the clip lengths in TestClips, so changing a length there can break a test here.
 */
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Tests.Audio;

public class SoundSystemTests
{
    private readonly HeadlessHost _host = new();

    public SoundSystemTests() => TestClips.RegisterAll(_host.Engine.Sound);

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Reads whichever backend is in place at the moment of the call, so after a swap it gives the
    /// new one; the cast throws if that is of another type.
    /// </summary>
    private SilentSoundBackend Silent => (SilentSoundBackend)Engine.Sound.Backend;

    /// <summary>
    /// The source stays quiet until a test calls Play. The object name "Speaker" is part of the log
    /// line expected by the unknown-clip test.
    /// </summary>
    private AudioSource Source(string clip, bool loop = false, float volume = 1f) =>
        Engine.Create("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = loop, Volume = volume });

    [Fact]
    public void A_one_shot_plays_for_its_length_in_real_time_even_with_the_game_clock_stopped()
    {
        var chime = Source(TestClips.Chime);
        // With game time standing still, only real time can end the 0.7 s chime: it still plays at
        // 0.65 s and is over by 0.75 s.
        Engine.Clock.TimeScale = 0f;

        chime.Play();
        Assert.True(chime.IsPlaying);
        _host.StepSeconds(0.65);
        Assert.True(chime.IsPlaying);
        _host.StepSeconds(0.1);

        Assert.False(chime.IsPlaying);
        // Running out is recorded as End; Stop is kept for voices that are cut off.
        Assert.Equal([SoundEventKind.Play, SoundEventKind.End], Silent.Events.Select(e => e.Kind));
        Assert.Empty(Engine.Sound.PlayingSources);
    }

    [Fact]
    public void Pitch_changes_how_long_a_one_shot_lasts()
    {
        var fast = Source(TestClips.Chime);
        // Double pitch halves 0.7 s to 0.35 s, which lies between the checks at 0.3 s and 0.4 s.
        fast.Pitch = 2f;
        fast.Play();

        _host.StepSeconds(0.3);
        Assert.True(fast.IsPlaying);
        _host.StepSeconds(0.1);
        Assert.False(fast.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_its_position_wraps()
    {
        var hum = Source(TestClips.Hum, loop: true);
        hum.Play();

        // Nine seconds are four and a half rounds of the 2 s hum, so the position stays in range
        // only if it wraps.
        _host.StepSeconds(9.0);
        Assert.True(hum.IsPlaying);
        Assert.InRange(hum.Time, 0.0, 2.0);
        Assert.Equal([hum], Engine.Sound.PlayingSources);

        hum.Stop();
        Assert.False(hum.IsPlaying);
        Assert.Equal(SoundEventKind.Stop, Silent.Events.Last().Kind);
    }

    [Fact]
    public void Effective_volume_is_source_times_listener_and_follows_every_change_while_playing()
    {
        var rain = Source(TestClips.Drizzle, loop: true, volume: 0.5f);
        Engine.Sound.ListenerVolume = 0.4f;
        rain.Play();
        // The same voice is looked up after every change below, so each change has to reach the
        // running voice; a restart under a new voice would fail the lookup.
        var voice = Silent.Voices.Single().Voice;
        Assert.Equal(0.2f, Silent.Voice(voice)!.Value.Volume, 5);

        Engine.Sound.ListenerVolume = 1f;
        Assert.Equal(0.5f, Silent.Voice(voice)!.Value.Volume, 5);

        rain.Volume = 0.8f;
        Assert.Equal(0.8f, Silent.Voice(voice)!.Value.Volume, 5);

        // Muting takes the effective volume to 0 without ending the voice or losing the source's
        // 0.8, which returns on unmuting.
        rain.Mute = true;
        Assert.Equal(0f, Silent.Voice(voice)!.Value.Volume);
        Assert.True(rain.IsPlaying);

        rain.Mute = false;
        rain.Pitch = 1.5f;
        Assert.Equal(0.8f, Silent.Voice(voice)!.Value.Volume, 5);
        Assert.Equal(1.5f, Silent.Voice(voice)!.Value.Pitch, 5);

        // Listener volume is limited at the top: 7 is kept as 1.
        Engine.Sound.ListenerVolume = 7f;
        Assert.Equal(1f, Engine.Sound.ListenerVolume);
    }

    /// <summary>
    /// Each text must match a case in the switch below; one without a case would silence nothing
    /// and fail the test.
    /// </summary>
    public static TheoryData<string> WaysToSilence => ["hide the object", "disable the source", "destroy the object", "destroy the source"];

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void Hiding_disabling_or_destroying_a_source_stops_everything_it_plays(string how)
    {
        var music = Source(TestClips.Tune, loop: true);
        music.Play();
        // A one-shot played through a source belongs to it just as its own clip does, so both
        // voices must end with it.
        music.PlayOneShot(TestClips.Honk);
        Assert.Equal(2, Engine.Sound.ActiveVoiceCount);

        switch (how)
        {
            case "hide the object": music.SceneObject.SetActive(false); break;
            case "disable the source": music.Enabled = false; break;
            case "destroy the object": Engine.Destroy(music.SceneObject); break;
            case "destroy the source": Engine.Destroy(music); break;
        }

        // Destroying waits for the end of a frame, so the two destroy cases need this step before
        // the voices are gone.
        _host.Step();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, Engine.Sound.ActiveVoiceCount);
        Assert.Empty(Silent.Voices);
        Assert.Equal(2, Silent.Events.Count(e => e.Kind == SoundEventKind.Stop));
    }

    [Fact]
    public void Play_on_enable_works_whether_it_is_set_before_or_after_the_source_is_added_and_on_every_re_enable()
    {
        var early = Engine.Create("Early").AddComponent(new AudioSource { Clip = TestClips.Drizzle, Loop = true, PlayOnEnable = true });
        // The flag is set before the source is added, so adding it starts the sound without a
        // step.
        Assert.True(early.IsPlaying);

        var late = Engine.Create("Late").AddComponent<AudioSource>();
        late.Clip = TestClips.Knock;
        late.PlayOnEnable = true;
        // Here the source was already enabled when the flag was set, so it gets a step in which to
        // start.
        _host.Step();
        Assert.True(late.IsPlaying);

        early.SceneObject.SetActive(false);
        Assert.False(early.IsPlaying);
        early.SceneObject.SetActive(true);
        Assert.True(early.IsPlaying);

        var quiet = Engine.Create("Quiet").AddComponent(new AudioSource { Clip = TestClips.Knock });
        _host.Step();
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Playing_an_unknown_clip_says_so_once_and_plays_nothing()
    {
        var source = Source("trumpet");
        source.Play();
        source.Play();
        // This third attempt goes through the system and not the source, and still adds no second
        // log line.
        Assert.False(Engine.Sound.PlayOneShot("trumpet"));

        Assert.False(source.IsPlaying);
        Assert.Empty(Silent.Events);
        var line = Assert.Single(Engine.Log.Lines, l => l.Text.Contains("trumpet", StringComparison.Ordinal));
        Assert.Equal("Audio: no sound clip named 'trumpet' for AudioSource on 'Speaker'; nothing plays", line.Text);
    }

    [Fact]
    public void One_shots_overlap_and_play_restarts_the_source_s_own_clip()
    {
        Engine.Sound.PlayOneShot(TestClips.Tick);
        Engine.Sound.PlayOneShot(TestClips.Tick, volume: 0.5f);
        Assert.Equal(2, Engine.Sound.ActiveVoiceCount);
        // Two voices of one clip each keep their own volume.
        Assert.Equal([1f, 0.5f], Silent.Voices.Select(v => v.Volume));

        var door = Source(TestClips.Knock);
        door.Play();
        _host.StepSeconds(0.5);
        door.Play();
        Assert.True(door.Time < 0.01);
        // After 0.5 s the 1.1 s knock is still sounding, so the second Play has to cut off the old
        // voice, which shows as one Stop.
        Assert.Equal(1, Silent.Events.Count(e => e.Kind == SoundEventKind.Stop && e.Clip == TestClips.Knock));
    }

    [Fact]
    public void A_new_backend_gets_every_clip_and_the_loops_that_were_playing()
    {
        var music = Source(TestClips.Tune, loop: true, volume: 0.6f);
        music.Play();
        Engine.Sound.PlayOneShot(TestClips.Chime);
        var device = new SilentSoundBackend();

        // Only the loop moves to the new backend; the chime, a one-shot still under way, is
        // dropped, which leaves one active voice.
        Engine.Sound.Backend = device;

        Assert.Equal(TestClips.Names.Order(), device.Loaded.Order());
        var carried = Assert.Single(device.Voices);
        Assert.Equal(TestClips.Tune, carried.Clip);
        Assert.Equal(0.6f, carried.Volume, 5);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, Engine.Sound.ActiveVoiceCount);
    }

    [Fact]
    public void While_paused_voices_hold_their_place()
    {
        var door = Source(TestClips.Knock);
        door.Play();
        _host.StepSeconds(0.5);

        Engine.Sound.SetPaused(true);
        _host.StepSeconds(5);
        Assert.True(door.IsPlaying);
        Assert.True(Silent.IsPaused);

        Engine.Sound.SetPaused(false);
        // 0.5 s before the pause and 0.7 s after it make 1.2 s, just past the 1.1 s knock. Had the
        // 5 s of pause counted, the knock would have ended during it.
        _host.StepSeconds(0.7);
        Assert.False(door.IsPlaying);
    }

    [Fact]
    public void Ready_made_clips_register_once_and_play_like_synthesised_ones()
    {
        var beep = new SoundClip("beep", Enumerable.Range(0, 4410).Select(i => 0.3f * MathF.Sin(i * 0.1f)).ToArray());
        Engine.Sound.RegisterClip(beep);
        // The constructor has already registered this name, and a second clip may not replace it.
        Assert.Throws<ArgumentException>(() => Engine.Sound.RegisterClip(new SoundClip(TestClips.Chime, [0.1f])));

        var source = Source("beep");
        source.Play();
        // For 4410 samples to run out within 0.12 s, the default rate must be about 36750 a second
        // or more.
        _host.StepSeconds(0.12);
        Assert.False(source.IsPlaying);
        Assert.Equal(["beep"], Silent.Played);
    }

    [Fact]
    public void A_headless_run_never_makes_the_samples()
    {
        Source(TestClips.Tune, loop: true).Play();
        _host.StepSeconds(1);
        // Playing on the silent backend needs only a clip's stated length, so no synthesis is paid
        // for. The clip's name is passed as the failure message.
        Assert.All(Engine.Sound.Clips, c => Assert.False(c.HasSamples, c.Name));
    }
}
