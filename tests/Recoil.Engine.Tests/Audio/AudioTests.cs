/*
 * Checks WAV decoding and encoding, preset synthesis, playback timing and the asset library's
 * sounds without a sound device. The Wav helper builds file images in memory: the decoding tests
 * hand them straight to WavReader, while the library test writes them to disk for AssetLibrary to
 * find. The playback tests advance a HeadlessRunner's world step by step and judge the result from
 * IsPlaying and from what the SilentAudioBackend has counted. xUnit builds a new instance of the
 * class for each test case, so worlds and counters are not shared.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Audio;
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Builds a PCM-style header around the given bytes. The RIFF length stays 0, so a reader that
    /// accepts these files cannot be relying on it. Arguments are not checked, which lets the
    /// bad-file cases ask for combinations the reader must refuse.
    /// </summary>
    private static byte[] Wav(short format, short channels, int rate, short bits, byte[] data, bool withData = true)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Byte rate and block size follow from the other fields: 44100 Hz, 2 channels and 16 bits
        // give 176400 bytes a second and 4 bytes a frame.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("LIST"u8);
        // An odd chunk length of 3 is followed by four bytes, because RIFF pads chunks to an even
        // size. A reader that skips only three bytes would look for "data" one byte too early.
        w.Write(3);
        w.Write(new byte[4]);
        if (withData)
        {
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
        }
        return ms.ToArray();
    }

    [Fact]
    public void Wav_files_read_8_and_16_bit_mono_and_stereo_and_write_back_the_same_samples()
    {
        var eight = WavReader.Read("e", "e.wav", Wav(1, 1, 8000, 8, [0, 128, 255]));
        // 8-bit WAV samples are unsigned with silence at 128, so each becomes (b - 128) * 256: 0
        // gives -32768, 128 gives 0 and 255 gives 32512.
        Assert.Equal(new short[] { -32768, 0, 32512 }, eight.Samples);
        // Little-endian pairs covering both extremes: 00 80 is -32768 and ff 7f is 32767. Eight
        // bytes at four per stereo frame make two frames.
        var stereo = WavReader.Read("s", "s.wav", Wav(1, 2, 44100, 16, [0x01, 0x00, 0xff, 0xff, 0x00, 0x80, 0xff, 0x7f]));
        Assert.Equal(2, stereo.Channels);
        Assert.Equal(2, stereo.Frames);
        Assert.Equal(new short[] { 1, -1, short.MinValue, short.MaxValue }, stereo.Samples);

        var again = WavReader.Read("s", "s.wav", WavReader.Write(stereo));
        Assert.Equal(stereo.Samples, again.Samples);
        Assert.Equal(44100, again.SampleRate);
    }

    [Theory]
    [InlineData("not a wav at all", "no RIFF/WAVE header")]
    [InlineData("float", "format 3 is not PCM")]
    [InlineData("24bit", "24-bit samples")]
    [InlineData("six", "6 channels")]
    [InlineData("nodata", "no data chunk")]
    [InlineData("slow", "sample rate 4000 Hz")]
    public void A_bad_wav_is_an_error_naming_the_file(string kind, string problem)
    {
        // The expected message tells which check refused the file. The "float" case has both
        // format 3 and 32-bit samples, and the format is the problem that must be reported.
        byte[] bytes = kind switch
        {
            "float" => Wav(3, 1, 8000, 32, new byte[8]),
            "24bit" => Wav(1, 1, 8000, 24, new byte[6]),
            "six" => Wav(1, 6, 8000, 16, new byte[12]),
            "nodata" => Wav(1, 1, 8000, 16, [], withData: false),
            "slow" => Wav(1, 1, 4000, 16, new byte[2]),
            _ => "not a wav at all"u8.ToArray(),
        };
        var ex = Assert.Throws<AssetFormatException>(() => WavReader.Read("x", "sounds/x.wav", bytes));
        // The prefix is the path given as the second argument, not the asset name "x".
        Assert.StartsWith("sounds/x.wav: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Every_preset_renders_a_short_non_silent_clip_the_same_way_each_time()
    {
        foreach (var (name, p) in SoundPresets.All())
        {
            var clip = SoundSynth.Render(name, p);
            Assert.InRange(clip.Length, 0.02f, 1f);
            // The cast to int matters: Math.Abs on a short throws for -32768, which a loud clip
            // may contain.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
            Assert.Equal(clip.Samples, SoundSynth.Render(name, p).Samples);
        }
        Assert.NotEqual(SoundSynth.Render("a", SoundPresets.Shot(0)).Samples, SoundSynth.Render("b", SoundPresets.Shot(3)).Samples);
    }

    [Fact]
    public void A_source_plays_pauses_resumes_and_ends_by_real_time_without_a_device()
    {
        var clip = SoundSynth.Render("jump", SoundPresets.Jump);
        var go = run.World.CreateObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        run.Step(2);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Sixty steps are one second, and presets last at most that long. If paused time counted,
        // the clip would be over before UnPause.
        run.Step(60);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // With the time scale at 0 game time stands still, yet the clip must still run out, so
        // playback cannot be driven by scaled time.
        run.World.Clock.TimeScale = 0f;
        run.StepSeconds(clip.Length);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        run.StepSeconds(clip.Length * 3);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        var silent = Assert.IsType<SilentAudioBackend>(AudioSystem.Of(run.World).Backend);
        // Two calls to Play make two; neither UnPause nor the repeats of the loop add to the
        // count.
        Assert.Equal(2, silent.PlayCount);
    }

    [Fact]
    public void A_clip_played_at_a_point_lives_on_a_temporary_object_until_it_ends()
    {
        var clip = SoundSynth.Render("boom", SoundPresets.Explosion);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1f, 2f, 0f), 0.5f);
        var temp = run.World.Find("One shot audio");
        Assert.NotNull(temp);
        Assert.True(temp.GetComponent<AudioSource>()!.IsPlaying);
        // The extra 0.05 s is three frames, leaving room for the temporary object to be removed
        // after the clip ends.
        run.StepSeconds(clip.Length + 0.05f);
        Assert.Null(run.World.Find("One shot audio"));
        Assert.Equal("boom", ((SilentAudioBackend)AudioSystem.Of(run.World).Backend).LastClip);
    }

    [Fact]
    public void The_library_has_every_preset_and_a_wav_in_the_sounds_folder_replaces_one()
    {
        var dir = Path.Combine(run.Data.Path, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Directory.CreateDirectory(Path.Combine(dir, "sprites"));
        File.WriteAllText(Path.Combine(dir, "sprites", "palette.txt"), ". transparent\n");
        File.WriteAllBytes(Path.Combine(dir, "sounds", "jump.wav"), Wav(1, 1, 8000, 16, new byte[200]));
        // Three bytes cannot hold a RIFF header, so this file must fail without stopping the rest
        // of the folder from loading.
        File.WriteAllBytes(Path.Combine(dir, "sounds", "broken.wav"), [1, 2, 3]);

        var lib = AssetLibrary.Load(dir, run.World.Log);
        lib.RegisterInto(run.World);

        foreach (var name in new[] { "jump", "shot_bullet", "shot_energy", "hurt", "heal", "pickup", "levelup", "explosion", "click", "empty", "reload" })
            Assert.NotNull(run.World.Resources.LoadAsset<AudioClip>("Sounds/" + name));
        // 8000 Hz is the rate written into jump.wav above, so this checks that the file's clip is
        // the one found.
        Assert.Equal(8000, lib.FindClip("jump")!.SampleRate);
        Assert.Equal("sounds/broken.wav: not a WAV file (no RIFF/WAVE header)", Assert.Single(run.Errors));
    }
}
