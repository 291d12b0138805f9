/*
 * Checks the sound manager inside a running headless game: the alternating music channels, the
 * ring of effect channels and the single-effect channel. The constructor starts a new game for
 * each test, since xUnit creates the class anew every time, and takes MGSound.instance once two
 * frames have passed. Tests call the play and stop methods, read the channel fields directly and
 * step the host wherever a fade needs time. The BGM and SOUND preferences work as off switches: 1
 * silences.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class MGSoundTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;
    private readonly MGSound _sound;

    public MGSoundTests()
    {
        _host = VexmoorGame.StartHeadless(new HostOptions { Seed = 9, DataDir = _dir.Path });
        _host.Step(2);
        _sound = MGSound.instance!;
    }

    public void Dispose()
    {
        // The host goes before the folder it was given as its data directory.
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Registers_every_clip_and_plays_the_music_on_the_other_channel_each_time()
    {
        Assert.True(_sound._audioClipDic.ContainsKey("click"));
        Assert.True(_sound._audioClipDic.ContainsKey("bgm"));
        // Only the start of the line is matched, so the number of clips may change.
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("=== 등록된 모든 사운드 갯수 : "));

        // The opening sequence of the save data started the music: channel 1 first.
        Assert.Equal(1, _sound._bgmIdx);
        Assert.Equal("bgm", _sound._bgmSource[1]!.clip!.name);
        Assert.True(_sound._bgmSource[1]!.loop);

        _sound.playBgm("bgm", false);
        Assert.Equal(0, _sound._bgmIdx);
        // Long enough for the cross-fade to finish, with the new channel at full volume and the
        // old one at 0.
        _host.Step(70);
        Assert.Equal(1f, _sound._bgmSource[0]!.volume, 3);
        Assert.Equal(0f, _sound._bgmSource[1]!.volume, 3);
    }

    [Fact]
    public void Music_off_ignores_play_and_active_but_stop_still_stops()
    {
        PlayerPrefs.SetInt("BGM", 1);
        // Kept from before the calls, so the checks look at the channel that was playing even if
        // the index were to move.
        var current = _sound._bgmSource[_sound._bgmIdx]!;
        _sound.playBgm("bgm", true);
        Assert.Equal(1, _sound._bgmIdx);
        _sound.BgmActive(false);
        Assert.True(current.isPlaying);
        _sound.stopBgm();
        Assert.False(current.isPlaying);
    }

    [Fact]
    public void Effects_take_the_ring_in_turn_and_the_next_one_cuts_the_oldest()
    {
        int n = _sound._effMaxNum;
        // Another test frees channel 3, so the ring needs at least four.
        Assert.True(n >= 4);
        var used = new List<EffectSource?>();
        // One request more than there are channels. With n = 4 the clicks take 0 to 3, and gemDrop
        // wraps round to 0 and leaves the index at 1.
        for (int i = 0; i <= n; i++) used.Add(_sound.playEff(i == n ? "gemDrop" : "click", 1f, false, -1f));
        for (int i = 0; i < n; i++) Assert.Same(_sound._effSource[i], used[i]);
        Assert.Same(_sound._effSource[0], used[n]);
        Assert.Equal("gemDrop", _sound._effSource[0].myName);
        Assert.Equal(1, _sound._effIdx);
    }

    [Fact]
    public void A_request_is_dropped_when_every_channel_holds_a_looping_sound()
    {
        int n = _sound._effMaxNum;
        // Looping sounds are not cut off by later requests, so filling the ring with them leaves
        // no channel to hand out.
        for (int i = 0; i < n; i++) Assert.NotNull(_sound.playEff("FxBoom", 0.5f, true, -1f));
        Assert.All(_sound._effSource, c => Assert.True(c.mySource!.loop && c.mySource.isPlaying));

        Assert.Null(_sound.playEff("click", 1f, false, -1f));
        Assert.All(_sound._effSource, c => Assert.Equal("FxBoom", c.myName));

        // A channel freed again is found past the looping ones.
        _sound._effSource[3].mySource!.Stop();
        Assert.Null(_sound.playEff("click", 1f, false, -1f)); // passed on to the free channel: no channel for the caller
        Assert.Equal("click", _sound._effSource[3].myName);
    }

    [Fact]
    public void Effects_off_plays_nothing_and_unknown_names_are_ignored_or_refused()
    {
        PlayerPrefs.SetInt("SOUND", 1);
        Assert.Null(_sound.playEff("click", 1f, false, -1f));
        _sound.PlaySingleEff("click", 1f, false);
        Assert.False(_sound._singleEff.bPlayed);

        // Effects are back on, so the refusal below is due to the name alone; the last line shows
        // that normal sounds still play after it.
        PlayerPrefs.SetInt("SOUND", 0);
        Assert.Null(_sound.playEff("no-such-sound", 1f, false, -1f));
        _sound.PlaySingleEff("no-such-sound", 1f, false); // silence and one log line, never an exception
        Assert.NotNull(_sound.playEff("click", 1f, false, -1f));
    }

    [Fact]
    public void A_timed_request_without_loop_plays_nothing_but_returns_its_channel()
    {
        var ch = _sound.playEff("click", 1f, false, 2f);
        Assert.Same(_sound._effSource[0], ch);
        Assert.False(ch!.bPlayed);
        // The index has not moved, so the request did not use up a turn in the ring.
        Assert.Equal(0, _sound._effIdx);
    }

    [Fact]
    public void A_timed_loop_fades_in_holds_and_stops()
    {
        var ch = _sound.playEff("FxBoom", 0.8f, true, 1f)!;
        Assert.True(ch.mySource!.loop);
        // By now the fade-in is over and the volume stands at the requested 0.8.
        _host.StepSeconds(0.5f);
        Assert.Equal(0.8f, ch.mySource.volume, 3);
        // 1.6 seconds in all, which is past the requested second and the fades around it. The loop
        // flag must be cleared as well as the sound stopped.
        _host.StepSeconds(1.1f);
        Assert.False(ch.mySource.isPlaying);
        Assert.False(ch.mySource.loop);
    }

    [Fact]
    public void The_single_channel_keeps_only_the_last_sound_and_a_new_one_cancels_the_fade()
    {
        _sound.PlaySingleEff("click", 1f, false);
        _sound.PlaySingleEff("LevelUp", 0.7f, false);
        Assert.Equal("LevelUp", _sound._singleEff.myName);
        Assert.Equal("LevelUp", _sound._singleEff.mySource!.clip!.name);

        _sound.FadeOutSingleEff();
        _host.StepSeconds(0.2f);
        // Below the starting 0.7 but not yet silent, so the fade is caught halfway.
        Assert.InRange(_sound._singleEff.mySource.volume, 0.05f, 0.65f);
        _sound.PlaySingleEff("Goblin", 0.9f, false);
        // A fade still running from before would have pulled the volume below 0.9 by now.
        _host.StepSeconds(0.5f);
        Assert.Equal(0.9f, _sound._singleEff.mySource.volume, 3);

        _sound.PauseSingleEff();
        Assert.Equal(0f, _sound._singleEff.mySource.volume);
    }
}
