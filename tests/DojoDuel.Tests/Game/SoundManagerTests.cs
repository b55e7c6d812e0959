/*
 * Checks the sound manager in a booted menu: which clip an id plays, when the music is muted, and
 * how the on/off switches act on the two audio sources. Open supplies the menu fixture and the
 * manager. A sound is requested with PlaySound and checked after a frame has run, while the checks
 * on music and switches follow their calls directly. The scene reloads show that one manager and
 * its state outlive the menu scene.
 */
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

public sealed class SoundManagerTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it, hence the using line that opens each test.
    /// </summary>
    static (MenuFixture f, SoundManager sm) Open()
    {
        var f = new MenuFixture();
        return (f, SoundManager.Instance!);
    }

    [Theory]
    [InlineData(0, "buttonSound", false)]
    [InlineData(1, "levelFailSound", true)]
    [InlineData(2, "levelCompleteSound", true)]
    [InlineData(3, "itemCollectSound", false)]
    [InlineData(5, "typingSound", false)]
    [InlineData(7, "spinTableStartSound", false)]
    [InlineData(11, "spinCoinsCollectionSound", false)]
    [InlineData(6, null, false)]
    [InlineData(12, null, false)]
    [InlineData(-1, null, false)]
    public void SoundIdsPlayTheirClipAndOnlyOneAndTwoMuteTheMusic(int id, string? clip, bool mutes)
    {
        var (f, sm) = Open();
        using var _ = f;
        int before = sm.soundAudioSource!.playCount;
        sm.PlaySound(id);
        f.host.Frame();
        Assert.Equal(mutes, sm.musicAudioSource!.mute);
        // An id with no clip must leave the play count as it was; looking at the clip alone could
        // not tell silence from a replay.
        if (clip == null) Assert.Equal(before, sm.soundAudioSource.playCount);
        else Assert.Equal(clip, sm.soundAudioSource.clip!.name);
    }

    [Fact]
    public void TheLaterOfTwoRequestsInAFrameIsHeard()
    {
        var (f, sm) = Open();
        using var _ = f;
        sm.PlaySound(7);
        sm.PlaySound(10);
        f.host.Frame();
        Assert.Equal("spinFailureSound", sm.soundAudioSource!.clip!.name);
        Assert.True(sm.soundAudioSource.isPlaying);
    }

    [Fact]
    public void MuteFromLevelSoundsLastsUntilTheNextPlayMusic()
    {
        var (f, sm) = Open();
        using var _ = f;
        Assert.Equal("mainMenuMusic", sm.musicAudioSource!.clip!.name);
        sm.PlaySound(2);
        f.rt.Scenes.LoadScene(0);
        f.host.Frames(3);
        Assert.Same(sm, SoundManager.Instance);
        // Reloading the menu does not lift the mute; the PlayMusic call below does.
        Assert.True(sm.musicAudioSource.mute);
        sm.PlayMusic(1);
        Assert.False(sm.musicAudioSource.mute);
        Assert.Equal("gamePlayMusic", sm.musicAudioSource.clip!.name);
        sm.PlayMusic(2);
        Assert.Equal("cutSceneMusic", sm.musicAudioSource.clip!.name);
    }

    [Fact]
    public void SwitchesSetVolumesAndStates()
    {
        var (f, sm) = Open();
        using var _ = f;
        Assert.Equal(0, sm.ToggleMusicVolum());
        // Starting another track while the music is off must not bring the volume back.
        sm.PlayMusic(1);
        Assert.Equal(0f, sm.musicAudioSource!.volume);
        Assert.False(sm.isMusicOnOff());
        Assert.Equal(1, sm.ToggleMusicVolum());
        Assert.Equal(1f, sm.musicAudioSource.volume);

        sm.PlaySound(0);
        f.host.Frame();
        Assert.Equal(0, sm.ToggleSoundVolum());
        Assert.Equal(0f, sm.soundAudioSource!.volume); // the playing effect falls silent at once
        Assert.False(sm.isSoundOnOff());
        sm.PlaySound(3);
        f.host.Frame();
        Assert.Equal(0f, sm.soundAudioSource.volume);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsItsState()
    {
        var (f, sm) = Open();
        using var _ = f;
        sm.ToggleSoundVolum();
        f.rt.Scenes.LoadScene(0); // the menu scene holds another manager object
        f.host.Frames(3);
        Assert.Same(sm, SoundManager.Instance);
        Assert.False(sm.isSoundOnOff());
        int managers = 0;
        // The surviving manager outlives scene loads, so the persistent roots are searched along
        // with the active scene's. A count of 1 shows the newcomer is gone, not merely ignored.
        var roots = f.rt.Scenes.persistentScene.RootObjects.Concat(f.rt.Scenes.activeScene!.RootObjects);
        foreach (var r in roots) if (r.GetComponent<SoundManager>() != null) managers++;
        Assert.Equal(1, managers);
    }
}
