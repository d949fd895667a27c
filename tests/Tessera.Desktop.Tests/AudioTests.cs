/*
 * Checks the synthesized sounds as data and then the player that plays them. All clips are
 * synthesized once into a shared table, and the tests on format, length, loudness, edges and pitch
 * decode their samples from it. The last two tests drive numbered voices of RaylibAudio, once
 * without a device, where calls must do nothing, and once with a device, which has to be present.
 * Tests of this collection do not run beside others.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The audio device belongs to the whole process, so tests that open it must not overlap with
/// others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "audio";
}

[Collection(AudioCollection.Name)]
public sealed class AudioTests
{
    /// <summary>
    /// Static because xUnit makes a new instance for each case, and synthesis would otherwise be
    /// repeated for each clip of each test. The tests only read the arrays.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, byte[]> Wavs = RaylibAudio.Synthesize();

    public static TheoryData<string> ClipNames => [.. Synth.ClipNames];

    [Fact]
    public void EveryClipTheGamePlaysIsSynthesized()
    {
        // Both sides are sorted, so order does not matter, but a missing or an additional clip
        // fails.
        string[] names = ["button", "select", "remove0", "remove1", "remove2", "remove3", "remove4", "remove5", "miss", "hint", "undo", "clear", "lose", "coin", "bgm"];
        Assert.Equal(names.Order(), Wavs.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ClipsAre16BitMonoWavFilesWithConsistentSizes(string clip)
    {
        byte[] wav = Wavs[clip];
        // Walks the 44-byte header of a plain PCM file. The size at 4 leaves out the first 8 bytes
        // and the one at 40 the whole header: a clip of 100 samples has 244 bytes, so they hold
        // 236 and 200. Format 1 is PCM, and one 16-bit channel makes 2 bytes a frame, hence twice
        // the sample rate in bytes a second.
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Synth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(Synth.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(wav.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EffectsAreShortAndTheMusicLoopLongAndNoneClipsOrIsSilent(string clip)
    {
        short[] samples = Samples(clip);
        // The cast keeps the fraction; whole-number division would turn each effect shorter than a
        // second into 0.
        double seconds = samples.Length / (double)Synth.SampleRate;
        if (clip == Synth.Music)
        {
            Assert.InRange(seconds, 16, 30);
        }
        else
        {
            Assert.InRange(seconds, 0.04, 2);
        }
        // Widened to int first, because Math.Abs of the short -32768 throws. The allowed peak runs
        // from 3276 to 31128, which excludes both near silence and full scale.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue * 95 / 100);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ClipsStartAndEndSoftly(string clip)
    {
        short[] samples = Samples(clip);
        // This is 655, about two percent of full scale; a louder edge would be heard as a click.
        // The music's last sample is exempt because the loop runs on into its start.
        int limit = short.MaxValue / 50;
        Assert.True(Math.Abs((int)samples[0]) < limit, "first sample");
        if (clip != Synth.Music)
        {
            Assert.True(Math.Abs((int)samples[^1]) < limit, "last sample");
        }
    }

    [Fact]
    public void TheMusicLoopsWithoutAJumpAtItsSeam()
    {
        short[] s = Samples(Synth.Music);
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }
        // The jump from the last sample back to the first may be no larger than the largest step
        // between neighbours inside the clip, so it does not stand out.
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam {Math.Abs(s[0] - s[^1])}, largest step {largestStep}");
        // A loop that faded to silence would pass the seam check too. The last 2000 samples must
        // therefore keep more than a tenth of the whole clip's level.
        Assert.True(Rms(s, s.Length - 2000, s.Length) > Rms(s, 0, s.Length) / 10, "the end still sounds, the loop does not fade out");
    }

    [Fact]
    public void RemovalChimesClimbInPitchWithTheCombo()
    {
        // Each chime must measure over 5 percent above the one before, a little less than a
        // semitone (about 5.9 percent).
        double[] pitches = [.. Enumerable.Range(0, 6).Select(combo => ZeroCrossingRate(Samples($"remove{combo}")))];
        for (int i = 1; i < pitches.Length; i++)
        {
            Assert.True(pitches[i] > pitches[i - 1] * 1.05, $"remove{i} ({pitches[i]:F0}) is not above remove{i - 1} ({pitches[i - 1]:F0})");
        }
    }

    [Fact]
    public void WithoutADeviceEveryCallIsASilentNoOp()
    {
        var lines = new List<string>();
        using var audio = new RaylibAudio(lines.Add, useDevice: false);
        Assert.False(audio.IsAvailable);
        Assert.Equal(Synth.ClipNames.Order(), audio.Clips.Order());
        audio.Play(0, "bgm", 0.5f, loop: true);
        audio.Play(1, "button", 1, loop: false);
        // An unknown clip here, and below a voice that was never played, must be as harmless as
        // the known ones.
        audio.Play(2, "no-such-clip", 1, loop: false);
        audio.SetVolume(0, 0.2f);
        audio.Pause(0);
        audio.Resume(0);
        audio.Update();
        Assert.False(audio.IsPlaying(0));
        Assert.False(audio.IsPlaying(1));
        audio.Stop(0);
        audio.Stop(7);
        // Exactly one line mentions the silence, so the calls above do not each repeat it.
        Assert.Single(lines, line => line.Contains("silent", StringComparison.Ordinal));
    }

    [Fact]
    public void WithADeviceVoicesPlayPauseResumeAndStop()
    {
        var lines = new List<string>();
        using var audio = new RaylibAudio(lines.Add);
        Assert.True(audio.IsAvailable, "no audio device: run with ALSA_CONFIG_PATH naming a file with 'pcm.!default { type null }' (tools/test.sh does)");

        // A null device swallows sound as fast as it is mixed, so only streamed music has a lasting state to check.
        audio.Play(0, Synth.Music, 0.4f, loop: true);
        audio.Update();
        Assert.True(audio.IsPlaying(0));
        audio.Pause(0);
        Assert.False(audio.IsPlaying(0));
        audio.Resume(0);
        audio.SetVolume(0, 0.1f);
        Assert.True(audio.IsPlaying(0));
        audio.Play(0, Synth.Music, 0.4f, loop: true);
        Assert.True(audio.IsPlaying(0), "playing again restarts");

        // The second clip takes over a voice already in use, with no stop in between. Only after
        // Stop is the voice's state certain.
        audio.Play(1, "clear", 1, loop: false);
        audio.Play(1, "select", 1, loop: false);
        audio.Stop(1);
        Assert.False(audio.IsPlaying(1));
        Assert.True(audio.IsPlaying(0), "stopping one voice leaves the others");

        // Voice 0 is still playing music here, so this shows that an unknown name also ends what
        // was playing. Asking twice must log the name once.
        audio.Play(0, "no-such-clip", 1, loop: false);
        audio.Play(0, "no-such-clip", 1, loop: false);
        Assert.False(audio.IsPlaying(0), "an unknown clip stops the voice and plays nothing");
        Assert.Single(lines, line => line.Contains("no-such-clip", StringComparison.Ordinal));
    }

    private static short[] Samples(string clip)
    {
        byte[] wav = Wavs[clip];
        // Skips the 44-byte header and reads two bytes a sample, so 244 bytes give 100 samples.
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        }
        return samples;
    }

    private static double Rms(short[] s, int from, int to)
    {
        // Summed as double because three full-scale squares already exceed an int. The range must
        // not be empty, or the division gives NaN.
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += (double)s[i] * s[i];
        }
        return Math.Sqrt(sum / (to - from));
    }

    /// <summary>Upward zero crossings a second over the first 30 ms, where the fundamental dominates.</summary>
    private static double ZeroCrossingRate(short[] s)
    {
        // Reads the first n samples without a length check, so the clip must last at least 30 ms.
        // One crossing counts for about 33 Hz, which is the resolution of the result.
        int n = Synth.SampleRate * 30 / 1000, crossings = 0;
        for (int i = 1; i < n; i++)
        {
            // Zero counts as positive, so the run -3, 0, 5 is one crossing and not two.
            crossings += s[i - 1] < 0 && s[i] >= 0 ? 1 : 0;
        }
        return crossings / 0.03;
    }
}
