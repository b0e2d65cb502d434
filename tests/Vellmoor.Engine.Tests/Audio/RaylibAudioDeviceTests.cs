/*
 * Runs the raylib device through one-shots, streamed loops, file decoding and a whole scene. The
 * first tests call the device directly, and the scene test swaps it into the audio system so that
 * sources and music reach it through the frame loop. Voice counts are compared with the device's
 * own IsAvailable flag, so each such check holds both with and without a sound output. Decoding
 * and loading are checked in full either way, as those tests expect the same samples on a silent
 * device. Each test disposes its device at the end.
 */
using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Raylib.Audio;

namespace Vellmoor.Engine.Tests.Audio;

/// <summary>
/// The real device. Under ./test.sh an ALSA null device is there to open; on a machine with no sound at all the
/// device runs silently, and the same calls must still succeed. raylib's audio is process-wide, so these run in
/// one class, one after another.
/// </summary>
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void OneShotsOfOneClip_Overlap_AndStoppingFreesThem()
    {
        using var device = new RaylibAudioDevice();
        var clip = AudioTestKit.Clip(0.5f, frequency: 22050);
        // ToArray makes the three Play calls happen once, here. A lazy query would play the clip
        // again each time ids was enumerated below, giving new ids and extra voices.
        var ids = Enumerable.Range(0, 3).Select(_ => device.Play(clip, new VoiceSettings(0.5f, 1.2f, -0.5f, false), 0f)).ToArray();
        Assert.Equal(3, ids.Distinct().Count());
        // Ids must be distinct and nonzero even on a silent device, where no voice is counted, so
        // callers can treat the returned id the same way in both cases.
        Assert.All(ids, id => Assert.NotEqual(0, id));
        Assert.Equal(device.IsAvailable ? 3 : 0, device.VoiceCount);

        // Changing one voice and pausing another before the update shows that both calls accept a
        // live id; with no sound output the same ids have no counted voice behind them, and the
        // calls must still return.
        device.SetVoice(ids[0], new VoiceSettings(1f, 0.5f, 1f, true));
        device.Pause(ids[1], true);
        device.Update();
        foreach (var id in ids)
        {
            device.Stop(id);
        }
        // The paused voice has to be freed by Stop as well, or the count would stay at one.
        Assert.Equal(0, device.VoiceCount);
        // An id that was not handed out here must be ignored, since a caller may still hold the id
        // of a voice that has already ended.
        device.Stop(12345);
        device.SetVoice(12345, new VoiceSettings(1f, 1f, 0f, false));
    }

    [Fact]
    public void StreamedLoop_IsFedEachFrame_AndReleasingTheClipStopsIt()
    {
        using var device = new RaylibAudioDevice();
        var clip = AudioTestKit.Clip(0.3f, channels: 2, frequency: 32000, streamed: true);
        device.Play(clip, new VoiceSettings(0.8f, 1f, 0f, true), 0.1f);
        // The updates run back to back without waiting, so little real time passes. The voice
        // loops, so it must still be counted afterwards however far playback has come.
        for (var i = 0; i < 10; i++)
        {
            device.Update();
        }
        Assert.Equal(device.IsAvailable ? 1 : 0, device.VoiceCount);
        // Releasing the clip must end the voices playing it, without a Stop for each id; the
        // looping voice would not end by itself.
        device.Release(clip);
        Assert.Equal(0, device.VoiceCount);
        device.MasterVolume = 0.3f;
        // The master volume must read back as set on a silent device too.
        Assert.Equal(0.3f, device.MasterVolume);
    }

    [Fact]
    public void Decode_ReadsAWavFileIntoSamples_AndRefusesAnythingElse()
    {
        using var device = new RaylibAudioDevice();
        var samples = Enumerable.Range(0, 400).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        // The random name keeps runs that share the temp folder from overwriting each other's
        // files; the junk file takes the same name with another extension.
        var path = Path.Combine(Path.GetTempPath(), $"vellmoor-{Guid.NewGuid():N}.wav");
        var junk = Path.ChangeExtension(path, ".ogg");
        File.WriteAllBytes(path, WavCodec.Write16(samples, 1, 16000));
        // Four bytes are too few for an Ogg page header, so the decoder is given a file that
        // exists and has a familiar extension but cannot be read as sound.
        File.WriteAllBytes(junk, [1, 2, 3, 4]);
        try
        {
            // Value throws if decoding returned null, so a refused WAV file fails the test here
            // instead of in the checks below.
            var decoded = device.Decode(path)!.Value;
            Assert.Equal(1, decoded.Channels);
            Assert.Equal(16000, decoded.Frequency);
            Assert.Equal(400, decoded.Samples.Length);
            // Writing 16-bit samples rounds each value to a step of about 1/32768, or 0.00003, so
            // the decoded sample is close but not equal. The tolerance of 0.001 covers that and
            // still catches a wrong scale or a shifted sample.
            Assert.Equal(samples[100], decoded.Samples[100], 1e-3f);
            Assert.Null(device.Decode(junk));
            // A missing file gives null like an unreadable one, not an exception.
            Assert.Null(device.Decode("/nowhere/horn.ogg"));
        }
        finally
        {
            File.Delete(path);
            File.Delete(junk);
        }
    }

    [Fact]
    public void GameSounds_RunThroughTheDevice_FrameByFrame()
    {
        // The scene starts on the null device, which is discarded here because UseDevice replaces
        // it below.
        var (app, source, _) = AudioTestKit.SceneWithSource(s => s.SpatialBlend = 1f);
        using var _app = app;
        // Declared after the app, so it is disposed first: using variables are released in reverse
        // order, and the app shuts down with its device already closed.
        using var device = new RaylibAudioDevice();
        var audio = app.GetSystem<AudioSystem>();
        // The device has to be swapped before anything plays, so that all three sounds start on
        // the real one.
        audio.UseDevice(device);
        source.Clip = AudioTestKit.Clip(0.2f, frequency: 22050);
        source.Play();
        source.PlayOneShot(source.Clip);
        audio.Music.Play(AudioTestKit.Clip(1f, channels: 2, frequency: 32000, streamed: true));
        app.RunFrames(6);
        // Six frames are 0.1 s, half of the 0.2 s clip, so the source's own voice, its one-shot
        // and the music are all still there.
        Assert.Equal(device.IsAvailable ? 3 : 0, device.VoiceCount);
        app.RunFrames(10);
        Assert.False(source.IsPlaying);
        // After 16 frames, about 0.267 s, both 0.2 s sounds are over and their voices freed. Only
        // the music is left, as its track is 1 s long and loops by default.
        Assert.Equal(device.IsAvailable ? 1 : 0, device.VoiceCount);
        audio.Music.Stop();
        Assert.Equal(0, device.VoiceCount);
    }

    [Fact]
    public void OggFile_LoadsIntoAClipThroughTheDevice()
    {
        using var device = new RaylibAudioDevice();
        var path = Path.Combine(Path.GetTempPath(), $"vellmoor-{Guid.NewGuid():N}.ogg");
        // The sound is kept as text in this class and written out first, because AudioClip.Load
        // takes a path; the file is deleted even if a check fails.
        File.WriteAllBytes(path, Convert.FromBase64String(ToneOgg));
        try
        {
            var clip = AudioClip.Load(path, device)!;
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.Frequency);
            // The length is compared with a margin of 0.01 s, about 220 samples at 22050 Hz, so a
            // small difference in the decoded sample count does not fail the test.
            Assert.Equal(0.3f, clip.Length, 0.01f);
            // A peak of −6 dB is about 0.5 of full scale. Vorbis is lossy, so the check asks only
            // for more than 0.3, enough to rule out silence or badly scaled samples.
            Assert.True(clip.Samples.ToArray().Max(MathF.Abs) > 0.3f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>0.3 s of a 440 Hz tone at −6 dB, mono 22.05 kHz Ogg Vorbis (made with sox).</summary>
    private const string ToneOgg =
        "T2dnUwACAAAAAAAAAAAz7MBFAAAAAGtDzaIBHgF2b3JiaXMAAAAAASJWAAAAAAAAHp0AAAAAAACpAU9nZ1MAAAAAAAAAAAAAM+zARQEAAABua1" +
        "aeDmD////////////////FA3ZvcmJpczQAAABYaXBoLk9yZyBsaWJWb3JiaXMgSSAyMDIwMDcwNCAoUmVkdWNpbmcgRW52aXJvbm1lbnQpAQAA" +
        "ABgAAABDb21tZW50PVByb2Nlc3NlZCBieSBTb1gBBXZvcmJpcyJCQ1YBAEAAABhCECoFrWOOOsgVIYwZoqBCyinHHULQIaMkQ4g6xjXHGGNHuW" +
        "SKQsmB0JBVAABAAACkHFdQckkt55xzoxhXzHHoIOecc+UgZ8xxCSXnnHOOOeeSco4x55xzoxhXDnIpLeecc4EUR4pxpxjnnHOkHEeKcagY55xz" +
        "bTG3knLOOeecc+Ygh1JyrjXnnHOkGGcOcgsl55xzxiBnzHHrIOecc4w1t9RyzjnnnHPOOeecc84555xzjDHnnHPOOeecc24x5xZzrjnnnHPOOe" +
        "ccc84555xzIDRkFQCQAACgoSiK4igOEBqyCgDIAAAQQHEUR5EUS7Ecy9EkDQgNWQUAAAEACAAAoEiGpEiKpViOZmmeJnqiKJqiKquyacqyLMuy" +
        "67ouEBqyCgBIAABQURTFcBQHCA1ZBQBkAAAIYCiKoziO5FiSpVmeB4SGrAIAgAAABAAAUAxHsRRN8STP8jzP8zzP8zzP8zzP8zzP8zzP8zwNCA" +
        "1ZBQAgAAAAgihkGANCQ1YBAEAAAAghGhlDnVISXAoWQhwRQx1CzkOppYPgKYUlY9JTrEEIIXzvPffee++B0JBVAAAQAABhFDiIgcckCCGEYhQn" +
        "RHGmIAghhOUkWMp56CQI3YMQQrice8u59957IDRkFQAACADAIIQQQgghhBBCCCmklFJIKaaYYoopxxxzzDHHIIMMMuigk046yaSSTjrKJKOOUm" +
        "sptRRTTLHlFmOttdacc69BKWOMMcYYY4wxxhhjjDHGGCMIDVkFAIAAABAGGWSQQQghhBRSSCmmmHLMMcccA0JDVgEAgAAAAgAAABxFUiRHciRH" +
        "kiTJkixJkzzLszzLszxN1ERNFVXVVW3X9m1f9m3f1WXf9mXb1WVdlmXdtW1d1l1d13Vd13Vd13Vd13Vd13Vd14HQkFUAgAQAgI7kOI7kOI7kSI" +
        "6kSAoQGrIKAJABABAAgKM4iuNIjuRYjiVZkiZplmd5lqd5mqiJHhAasgoAAAQAEAAAAAAAgKIoiqM4jiRZlqZpnqd6oiiaqqqKpqmqqmqapmma" +
        "pmmapmmapmmapmmapmmapmmapmmapmmapmmapmkCoSGrAAAJAAAdx3EcR3Ecx3EkR5IkIDRkFQAgAwAgAABDURxFcizHkjRLszzL00TP9FxRNn" +
        "VTV20gNGQVAAAIACAAAAAAAADHczzHczzJkzzLczzHkzxJ0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRNA0JDVgIA" +
        "ZAAAEJOQSk6xV0YpxiS0XiqkFJPUe6iYYkw67alCBikHuYdKIaWg094ypZBSDHunmELIGOqhg5AxhbDX2nPPvfceCA1ZEQBEAQAAxiDGEGPIMS" +
        "YlgxIxxyRkUiLnnJROSialpFZazKSEmEqLkXNOSiclk1JaC6llkkprJaYCAAACHAAAAiyEQkNWBABRAACIMUgppBRSSjGnmENKKceUY0gp5Zxy" +
        "TjnHmHQQKucYdA5KpJRyjjmnnHMSMgeVcw5CJp0AAIAABwCAAAuh0JAVAUCcAACAkHOKMQgRYxBCCSmFUFKqnJPSQUmpg5JSSanFklKMlXNSOg" +
        "kpdRJSKinFWFKKLaRUY2kt19JSjS3GnFuMvYaUYi2p1Vpaq7nFWHOLNffIOUqdlNY6Ka2l1mpNrdXaSWktpNZiaS3G1mLNKcacMymthZZiK6nF" +
        "2GLLNbWYc2kt1xRjzynGnmusucecgzCt1ZxayznFmHvMseeYcw+Sc5Q6Ka11UlpLrdWaWqs1k9Jaaa3GkFqLLcacW4sxZ1JaLKnFWFqKMcWYc4" +
        "st19BarinGnFOLOcdag5Kx9l5aqznFmHuKreeYczA2x547SrmW1nourfVecy5C1tyLaC3n1GoPKsaec87B2NyDEK3lnGrsPcXYe+45GNtz8K3W" +
        "4FvNRcicg9C5+KZ7MEbV2oPMtQiZcxA66CJ08Ml4lGoureVcWus91hp8zTkI0VruKcbeU4u9156bsL0HIVrLPcXYg4ox+JpzMDrnYlStwcecg5" +
        "C1FqF7L0rnIJSqtQeZa1Ay1yJ08MXooIsvAABgwAEAIMCEMlBoyIoAIE4AgEHIOaUYhEopCKGElEIoKVWMSciYg5IxJ6WUUloIJbWKMQiZY1Iy" +
        "x6SEEloqJbQSSmmplNJaKKW1llqMKbUWQymphVJaK6W0llqqMbVWY8SYlMw5KZljUkoprZVSWqsck5IxKKmDkEopKcVSUouVc1Iy6Kh0EEoqqc" +
        "RUUmmtpNJSKaXFklJsKcVUW4u1hlJaLKnEVlJqMbVUW4sx14gxKRlzUjLnpJRSUiultJY5J6WDjkrmoKSSUmulpBQz5qR0DkrKIKNSUootpRJT" +
        "KKW1klJspaTWWoy1ptRaLSW1VlJqsZQSW4sx1xZLTZ2U1koqMYZSWmsx5ppaizGUElspKcaSSmytxZpbbDmGUlosqcRWSmqx1ZZja7Hm1FKNKb" +
        "WaW2y5xpRTj7X2nFqrNbVUY2ux5lhbb7XWnDsprYVSWislxZhai7HFWHMoJbaSUmylpBhbbLm2FmMPobRYSmqxpBJjazHmGFuOqbVaW2y5ptRi" +
        "rbX2HFtuPaUWa4ux5tJSjTXX3mNNORUAADDgAAAQYEIZKDRkJQAQBQAAGMMYYxAapZxzTkqDlHPOScmcgxBCSplzEEJIKXNOQkotZc5BSKm1UE" +
        "pKrcUWSkmptRYLAAAocAAACLBBU2JxgEJDVgIAUQAAiDFKMQahMUYp5yA0xijFGIRKKcack1ApxZhzUDLHnINQSuaccxBKCSGUUkpKIYRSSkmp" +
        "AACAAgcAgAAbNCUWByg0ZEUAEAUAABhjnDPOIQqdpc5SJKmj1lFrKKUaS4ydxlZ767nTGnttuTeUSo2p1o5ry7nV3mlNPbccCwAAO3AAADuwEA" +
        "oNWQkA5AEAEMYoxZhzzhmFGHPOOecMUow555xzijHnnIMQQsWYc85BCCFzzjkIoYSSOecchBBK6JyDUEoppXTOQQihlFI65yCEUkopnXMQSiml" +
        "lAIAgAocAAACbBTZnGAkqNCQlQBAHgAAYAxCzklprWHMOQgt1dgwxhyUlGKLnIOQUou5RsxBSCnGoDsoKbUYbPCdhJRaizkHk1KLNefeg0iptZ" +
        "qDzj3VVnPPvfecYqw1595zLwAAd8EBAOzARpHNCUaCCg1ZCQDkAQAQCCnFmHPOGaUYc8w554xSjDHmnHOKMcacc85BxRhjzjkHIWPMOecghJAx" +
        "5pxzEELonHMOQgghdM45ByGEEDrnoIMQQgidcxBCCCGEAgCAChwAAAJsFNmcYCSo0JCVAEA4AAAAIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCC" +
        "GEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQ" +
        "QgghhBBCCCGEEELonHPOOeecc84555xzzjnnnHPOOScAyLfCAcD/wcYZVpLOCkeDCw1ZCQCEAwAACkEopWIQSiklkk46KZ2TUEopkYNSSumklF" +
        "JKCaWUUkoIpZRSSggdlFJCKaWUUkoppZRSSimllFI6KaWUUkoppZTKOSmlk1JKKaVEzkkpIZRSSimlhFJKKaWUUkoppZRSSimllFJKKaWEEEII" +
        "IYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQCALgbHAAgEmycYSXprHA0uNCQlQBASAAAoBRzjkoIKZSQUqiYoo5CKSmkUkoKEWPOSe" +
        "ochVBSKKmDyjkIpaSUQiohdc5BByWFkFIJIZWOOugolFBSKiWU0jkopYQUSkoplZBCSKl0lFIoJZWUQiohlVJKSCWVEEoKnaRUSgqppFRSCJ10" +
        "kEInJaSSSgqpk5RSKiWllEpKJXRSQioppRBCSqmUEEpIKaVOUkmppBRCKCGFlFJKJaWSSkohlVRCCaWklFIooaRUUkoppZJSKQAA4MABACDACD" +
        "rJqLIIG0248AAUGrISACADAECUdNZpp0kiCDFFmScNKcYgtaQswxBTkonxFGOMOShGQw4x5JQYF0oIoYNiPCaVQ8pQUbm31DkFxRZjfO+xFwEA" +
        "AAgCAASEBAAYICiYAQAGBwgjBwIdAQQObQCAgQiZCQwKocFBJgA8QERIBQCJCYrShS4IIYJ0EWTxwIUTN5644YQObRAAAAAAABAA8AEAkFAAER" +
        "HRzFVYXGBkaGxwdHh8gIQEAAAAAAAIAHwAACQiQERENHMVFhcYGRobHB0eHyAhAQAAAAAAAAAAQEBAAAAAAAAgAAAAQEBPZ2dTAATXGQAAAAAA" +
        "ADPswEUCAAAAuznE/A80FRgaGhkZGBoaGxoZHUR0s50eyjccfY8A4BwKpFCd8ba0tAQAbNu27d4RI0aMGNHctm3btm3btm3btm0BQFEURdEPdL" +
        "WtErZAuwAAAABAiggA2WfmEhcAOjsrdyYA0GGXAN7hTQAAAAAAm6vwcIsE/jtbdkoAYEBH2CWAvza1AAAAAADoV53XAQD+O1t2SgBgQAfYVQAA" +
        "AAAAgNQaAgDJla7jAr47G3dKAGBANtglgP/8CgAAAACA6dt9FQC+Oxt3PAAwICPsKgAAAAAAQEwZAKg/vnECvjsbdzIAiN8IuwTwv+8CAAAAAL" +
        "AezSQA3jubdzIAMCAD7CoAAAAAAEBpwQCgbGmjuAD+O1t2SgBgQAfYJYA/fY8BAAAAAKiCPugBAP47W3ZKAGBAR9hVAAAAAACAxmUDgMZJX8YQ" +
        "AP47W3ZKAGBAB9hVAAAAAACANsUAQLmSI04A3jubd0oAYEBG2CWA/302AAAAAABrn1YNAH4r63YsAIgeYVcBAAAAAACClACSoFTC5svsP+cA3t" +
        "lyl3QAYCOQ6ADaJ18XwGxRMJCEXeX1dHF6Ou647jdmAHjkm1LPPPXMU88iP4v8LLJX2CvZjjHtaKABC+jwROqm1AI=";
}
