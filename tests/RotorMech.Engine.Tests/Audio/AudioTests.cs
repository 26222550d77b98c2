/*
 * Exercises the engine's audio without a sound device by pulling mixed samples out of AudioSystem
 * and comparing them with gains worked out by hand. A test opens a HeadlessHost first, because the
 * AudioSystem is looked up in the current engine context, then builds sources from constant-level
 * clips and calls Mix. Mixing is also what moves playback on, so the number of frames asked for
 * decides where each sound stands at the next assertion. Other tests step the host instead and let
 * frame time carry the sounds, and the capture test reads the resulting WAV file back byte by
 * byte.
 */
using System.Numerics;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second one frame is one millisecond, so Mix(600) advances playback by 0.6
    /// s and times can be read off the frame counts.
    /// </summary>
    const int Rate = 1000;

    /// <summary>A clip holding one level throughout, so mixed output shows gains as plain numbers.</summary>
    static AudioClip Level(float seconds = 1f, float level = 0.5f) => AudioClip.Synthesize("Level", seconds, _ => level, Rate);

    /// <summary>
    /// Builds a speaker that stays silent until Play is called, unless the caller's configure turns
    /// playOnAwake back on.
    /// </summary>
    static AudioSource Source(AudioClip clip, Vector3 at = default, Action<AudioSource>? configure = null)
    {
        var go = new GameObject("Speaker");
        go.transform.position = at;
        // The settings go in through the callback so they are in place before the component wakes.
        // configure runs last, which lets a caller override the clip or playOnAwake set just
        // before it.
        return go.AddComponent<AudioSource>(s => { s.clip = clip; s.playOnAwake = false; configure?.Invoke(s); });
    }

    /// <summary>
    /// Pulls the given number of frames from the current context's mixer. The buffer is interleaved
    /// stereo, so index 0 is the first frame's left sample and index 1 its right. Each call moves
    /// playing sounds forward, so two calls never look at the same moment.
    /// </summary>
    static float[] Mix(int frames)
    {
        var buf = new float[frames * 2];
        EngineContext.Current.GetService<AudioSystem>().Mix(buf, frames, Rate);
        return buf;
    }

    /// <summary>
    /// The first round may allocate while voices are created; later rounds must take the ended ones
    /// back. The mixed level then shows that a reused voice carries nothing over: five shots at 0.1
    /// give 0.5 in every round.
    /// </summary>
    [Fact]
    public void Ended_one_shots_are_played_again_without_allocating_and_sound_as_new()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var src = Source(Level(0.01f));
        var shot = Level(0.01f, 0.1f);
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) src.PlayOneShot(shot);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, spent);
            Assert.Equal(5 * 0.1f, Mix(1)[0], 4);
            // The shots end (10 ms) and go back to be used again.
            host.Step(2);
            // Two steps of 20 ms outlast the 10 ms shots, so a count above zero here would mean
            // that voices are not handed back and the next round would have to allocate.
            Assert.Equal(0, EngineContext.Current.GetService<AudioSystem>().ActiveVoiceCount);
        }
    }

    /// <summary>
    /// Deactivating the object ends its loop and reactivating starts it again through playOnAwake,
    /// without a call to Play. After the first round this must allocate nothing and leave exactly
    /// one voice, at the clip's own 0.5.
    /// </summary>
    [Fact]
    public void A_loop_switched_off_and_on_again_plays_from_a_reused_voice_and_sounds_as_new()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var src = Source(Level(), configure: s => { s.loop = true; s.playOnAwake = true; });
        var audio = EngineContext.Current.GetService<AudioSystem>();
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            src.gameObject.SetActive(false);
            host.Step();
            src.gameObject.SetActive(true);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, spent);
            Assert.True(src.isPlaying);
            Assert.Equal(1, audio.ActiveVoiceCount);
            Assert.Equal(0.5f, Mix(1)[0], 4);
        }
        // A one-shot over it takes another voice; the loop's own stays its own.
        src.PlayOneShot(Level(0.01f, 0.1f));
        // Two voices are the loop and the shot. Stop must then act on the loop even though a voice
        // was handed out after it.
        Assert.Equal(2, audio.ActiveVoiceCount);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Volume_mute_and_one_shots_set_what_is_heard_and_stop_silences_them_all()
    {
        using var host = new HeadlessHost();
        var src = Source(Level(), configure: s => s.volume = 0.5f);
        src.Play();
        // Clip level 0.5 times source volume 0.5 is 0.25. The shot below adds 0.5 × 0.5 × its
        // scale of 2 = 0.5, and the total of 0.75 stays under full scale, so no limiting disturbs
        // the numbers.
        Assert.Equal(0.25f, Mix(10)[0], 4);
        src.PlayOneShot(Level(), 2f);
        Assert.Equal(0.25f + 0.5f, Mix(10)[0], 4); // one-shots take the source volume too
        src.mute = true;
        Assert.Equal(0f, Mix(10)[0]);
        src.mute = false;
        src.Stop();
        Assert.False(src.isPlaying);
        // The one-shot has most of its second left at this point, so silence across the buffer
        // shows that Stop ends one-shots as well as the main clip.
        Assert.All(Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Pitch_changes_how_long_a_clip_lasts_and_a_looping_clip_goes_on()
    {
        using var host = new HeadlessHost();
        var fast = Source(Level(1f), configure: s => s.pitch = 2f);
        var plain = Source(Level(1f));
        var looping = Source(Level(1f), configure: s => s.loop = true);
        fast.Play(); plain.Play(); looping.Play();
        // At 0.6 s the double-speed source has finished, since its 1 s clip lasts only 0.5 s,
        // while the plain one is 0.6 s in. Another 600 frames make 1.2 s: the plain source has
        // ended and the loop has wrapped to 0.2 s.
        Mix(600);
        Assert.False(fast.isPlaying);
        Assert.True(plain.isPlaying);
        Assert.Equal(0.6f, plain.time, 2);
        Mix(600);
        Assert.False(plain.isPlaying);
        Assert.True(looping.isPlaying);
        Assert.Equal(0.2f, looping.time, 2);
    }

    [Fact]
    public void The_listener_pause_silences_and_holds_sounds_except_those_that_ignore_it()
    {
        using var host = new HeadlessHost();
        var music = Source(Level(1f));
        var click = Source(Level(1f, 0.25f), configure: s => s.ignoreListenerPause = true);
        music.Play(); click.Play();
        Mix(100);
        AudioListener.pause = true;
        // Only the click's 0.25 is heard during the pause. The music's clock holds at the 0.1 s
        // reached before it, while the click runs on to 0.1 + 0.3 = 0.4 s. Once the pause is
        // lifted both add up to 0.75 again.
        var during = Mix(300);
        Assert.Equal(0.25f, during[0], 4);
        Assert.Equal(0.1f, music.time, 3);
        Assert.Equal(0.4f, click.time, 3);
        AudioListener.pause = false;
        Assert.Equal(0.75f, Mix(1)[0], 4);
    }

    /// <summary>
    /// The clip level is 1, so the mixed sample is the gain itself. With a near distance of 1 m,
    /// logarithmic falloff at 80 m is held at the 20 m value, 1 / 20 = 0.05, while linear gives (20
    /// − 10.5) / (20 − 1) = 0.5 and reaches zero past 20 m.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0f, 0f, 1f)]      // inside the near distance
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0f, 0.25f)]   // min / distance
    [InlineData(AudioRolloffMode.Logarithmic, 80f, 0f, 0.05f)]  // no quieter past the far distance (20 m)
    [InlineData(AudioRolloffMode.Linear, 10.5f, 0f, 0.5f)]      // half way from 1 m to 20 m
    [InlineData(AudioRolloffMode.Linear, 30f, 0f, 0f)]
    public void Spatial_sources_fall_off_with_distance_from_the_listener(AudioRolloffMode mode, float z, float x, float gain)
    {
        using var host = new HeadlessHost();
        new GameObject("Ears").AddComponent<AudioListener>();
        var src = Source(Level(1f, 1f), new Vector3(x, 0, z), s => { s.spatialBlend = 1f; s.rolloffMode = mode; s.maxDistance = 20f; });
        src.Play();
        var m = Mix(1);
        // x is 0 in these rows, so the source lies straight ahead and both ears must get the same,
        // full gain.
        Assert.Equal(gain, m[0], 3);
        Assert.Equal(gain, m[1], 3);
    }

    /// <summary>
    /// Two equal sines in phase peak at 1.6, which forces the limiter to work. The test asks for
    /// three things: no sample beyond full scale, crests that are not cut flat, and a return to
    /// unchanged gain once the loud sounds stop.
    /// </summary>
    [Fact]
    public void Sounds_over_full_scale_together_are_turned_down_not_flattened_and_the_gain_comes_back()
    {
        const int rate = 44100;
        using var host = new HeadlessHost();
        var audio = EngineContext.Current.GetService<AudioSystem>();
        var loud = AudioClip.Synthesize("Loud", 1f, t => 0.8f * MathF.Sin(2f * MathF.PI * 50f * t), rate);
        AudioSource[] both = [Source(loud), Source(loud)];
        foreach (var src in both) src.Play();
        // Half a second of stereo: rate / 2 frames of two samples each.
        var m = new float[2 * rate / 2];
        audio.Mix(m, rate / 2, rate);
        Assert.All(m, x => Assert.InRange(x, -1f, 1f));
        // Past the first crest, which comes unannounced: a clamp would hold over half the samples
        // of a 1.6 peak sine flat at full scale; turned down, the wave keeps its round crests.
        var after = m.Skip(2 * rate / 50).ToArray();
        // Samples at exactly 1 mark clipping. The first wave cycle, 882 frames, has been skipped,
        // and fewer than one sample in a hundred of the rest may sit there.
        int flat = after.Count(x => MathF.Abs(x) == 1f);
        Assert.True(flat < after.Length / 100, $"{flat} of {after.Length} samples flat at full scale");
        Assert.True(after.Max() > 0.99f, "the crests still reach full scale");

        // Quiet again: after the hold and a few release times the level is the sound's own.
        foreach (var src in both) src.Stop();
        // The clip lasts 2 s so that it is still playing when the hold and release have passed and
        // the last sample is taken.
        Source(Level(2f, 0.5f)).Play();
        Mix((int)(Rate * (AudioSystem.LimiterHold + AudioSystem.LimiterRelease * 8f)));
        Assert.Equal(0.5f, Mix(1)[0], 3);
    }

    /// <summary>
    /// Checks that panning uses the listener's rotation and not just world axes. At 1 m the
    /// distance gain is still 1, so the whole level must land in the right channel and none in the
    /// left.
    /// </summary>
    [Fact]
    public void A_sound_to_the_listeners_right_is_louder_on_the_right()
    {
        using var host = new HeadlessHost();
        var ears = new GameObject("Ears");
        ears.AddComponent<AudioListener>();
        ears.transform.rotation = Mathx.Euler(0, 90, 0); // facing +x: its right is −z
        var src = Source(Level(1f, 1f), new Vector3(0, 0, -1), s => s.spatialBlend = 1f);
        src.Play();
        var m = Mix(1);
        Assert.Equal(0f, m[0], 3);
        Assert.Equal(1f, m[1], 3);
    }

    /// <summary>
    /// A lower priority number is more important. The crowd alone fills the audible limit, so the
    /// source at 200 stays unheard, and the one at 0 takes a place from the crowd.
    /// </summary>
    [Fact]
    public void Past_the_voice_limit_the_least_important_sounds_fall_silent_but_keep_time()
    {
        using var host = new HeadlessHost();
        var clip = Level(1f, 0.01f);
        var crowd = Enumerable.Range(0, AudioSystem.MaxAudibleVoices).Select(_ => Source(clip)).ToList();
        var minor = Source(Level(1f, 0.5f), configure: s => s.priority = 200);
        var major = Source(Level(1f, 0.5f), configure: s => s.priority = 0);
        foreach (var s in crowd) s.Play();
        minor.Play();
        major.Play();
        float expected = (AudioSystem.MaxAudibleVoices - 1) * 0.01f + 0.5f; // the major one pushes one crowd voice out too
        Assert.Equal(expected, Mix(100)[0], 3);
        // Losing its audible place does not stop a source: its clock still moves by the 100 mixed
        // frames, 0.1 s, so it could come back at the right spot.
        Assert.Equal(0.1f, minor.time, 3);
    }

    /// <summary>
    /// Nothing calls Mix here; stepping the host moves the sounds. After 0.3 s the 0.25 s shot is
    /// over and its temporary object is gone, while the 0.5 s source still plays; after 0.6 s that
    /// has ended too.
    /// </summary>
    [Fact]
    public void Without_a_device_sounds_run_in_real_time_and_a_clip_played_at_a_point_cleans_up_after_itself()
    {
        using var host = new HeadlessHost();
        var src = Source(Level(0.5f));
        src.Play();
        var shot = AudioSource.PlayClipAtPoint(Level(0.25f), new Vector3(3, 0, 0));
        Assert.NotNull(shot);
        Assert.Equal("One shot audio", shot!.gameObject.name);
        Time.timeScale = 0f; // a frozen game does not stop the sound
        host.StepSeconds(0.3f);
        Assert.True(src.isPlaying);
        Assert.Null(GameObject.Find("One shot audio"));
        host.StepSeconds(0.3f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_playing_without_a_clip_or_while_disabled_is_refused()
    {
        using var host = new HeadlessHost();
        var src = Source(Level());
        src.Play();
        src.enabled = false;
        Assert.False(src.isPlaying);
        src.Play();
        Assert.False(src.isPlaying);
        src.enabled = true;
        src.clip = null;
        src.Play();
        // One warning comes from Play while disabled and one from Play without a clip. Re-enabling
        // in between starts nothing, because playOnAwake is off.
        Assert.Equal(2, host.LogSink.Messages(LogLevel.Warning).Count());
        Assert.Equal(0, host.Context.GetService<AudioSystem>().ActiveVoiceCount);
    }

    [Fact]
    public void Clip_data_is_cleaned_and_bad_offsets_are_refused()
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.Create("Raw", 4, 2, 8000);
        Assert.Equal(4, clip.samples);
        Assert.Equal(0.0005f, clip.length, 6);
        // Four stereo frames hold eight values, so the ninth is dropped and the call still
        // succeeds. NaN becomes 0, and 2 and −3 are clamped to 1 and −1.
        Assert.True(clip.SetData([float.NaN, 2f, -3f, 0.5f, 1f, 1f, 1f, 1f, 9f], 0));
        var back = new float[8];
        clip.GetData(back, 0);
        Assert.Equal([0f, 1f, -1f, 0.5f, 1f, 1f, 1f, 1f], back);
        // Offset 5 lies past the clip's four frames, which is answered with false, whereas an
        // unsupported channel count throws.
        Assert.False(clip.SetData([0f], 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("Bad", 4, 3, 8000));
    }
}

/// <summary>
/// Captures one second of game time to disk and checks the file at fixed byte offsets, which relies
/// on a plain 44-byte header with the sample data right behind it.
/// </summary>
public class SoundFileTests
{
    [Fact]
    public void What_the_mixer_plays_goes_to_a_wav_file_on_the_game_clock_without_a_sound_device()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        string path = Path.Combine(host.DataDirectory, "out.wav");
        var audio = host.Context.GetService<AudioSystem>();
        Assert.True(audio.StartCapture(path));
        var tone = AudioClip.Synthesize("Tone", 0.5f, t => 0.5f * MathF.Sin(2f * MathF.PI * 440f * t));
        var go = new GameObject("Speaker");
        go.AddComponent<AudioSource>(s => { s.clip = tone; s.playOnAwake = false; }).Play();
        // Sixty frames of 1/60 s make one second, so the capture must hold 44100 frames of 4
        // bytes, 176400 in all, however fast the test itself runs.
        host.Step(60);
        Assert.False(File.Exists(path)); // only a finished file takes the name
        Assert.True(audio.StopCapture());

        var wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal((short)1, BitConverter.ToInt16(wav, 20));      // PCM
        Assert.Equal((short)2, BitConverter.ToInt16(wav, 22));      // stereo
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(wav, 34));
        int data = BitConverter.ToInt32(wav, 40);
        Assert.Equal(44100 * 4, data);                               // one second of game time
        Assert.Equal(wav.Length - 44, data);

        // A frame is two 16-bit samples, left then right, so frame n starts 4n bytes after the
        // header.
        short Left(int frame) => BitConverter.ToInt16(wav, 44 + frame * 4);
        int crossings = 0, loudest = 0;
        for (int f = 1; f < 44100 * 4 / 10; f++)
        {
            // A sine changes sign twice per cycle, so 440 Hz over 0.4 s gives about 352 changes. A
            // wrong sample rate or gaps between frames would move the count out of range.
            if ((Left(f - 1) < 0) != (Left(f) < 0)) crossings++;
            // Widened to int first, because Math.Abs throws on the lowest short value.
            loudest = Math.Max(loudest, Math.Abs((int)Left(f)));
        }
        Assert.InRange(crossings, 345, 360);                         // 440 Hz over 0.4 s
        Assert.InRange(loudest, 15000, 17000);                       // half of full scale
        // The tone lasts 0.5 s; checking from 0.6 s leaves a margin for the end, after which the
        // samples must be exactly zero.
        for (int f = 44100 * 6 / 10; f < 44100; f++) Assert.Equal(0, Left(f)); // the tone has ended
    }
}
