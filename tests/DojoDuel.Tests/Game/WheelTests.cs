/*
 * Checks the fortune wheel from button press to paid prize, on the real menu with ads that answer
 * at once. OpenWheel seeds the spins and coins and opens the screen, SpinTo starts a spin and
 * forces where it ends, and UntilRest runs frames until the wheel stops. The tests then compare
 * the static counters, labels, last sound, saved file and ad state with the award for that angle.
 * Angles run negative: a wheel that ends on sector 45 rests at -45. The last test ties the award
 * table to the pixels of the wheel picture.
 */
using System.Numerics;
using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Content;
using AdsFixture = DojoDuel.Tests.Ads.AdsFixture;

namespace DojoDuel.Tests.Game;

public sealed class WheelTests
{
    /// <summary>The menu with networks that answer at once, the wheel screen open.</summary>
    static (MenuFixture f, FortuneWheelManager wheel) OpenWheel(int spins, int coins = 500)
    {
        // The counts are written to the saved progress through the fixture's seeding callback, so
        // the game loads them as it would a returning player's.
        var f = new MenuFixture(s =>
        {
            s.SetInt("SPIN_IN_HAND", spins);
            s.SetInt("COINS_IN_HAND", coins);
        }, AdsFixture.Instant());
        f.Click("ShowSpinMenu");
        return (f, f.Find<FortuneWheelManager>()!);
    }

    /// <summary>Starts a spin that lands on the given sector angle (the random pick, made for the test).</summary>
    static void SpinTo(MenuFixture f, FortuneWheelManager wheel, float sector, bool viaButton = true)
    {
        if (viaButton) Assert.True(f.rt.UI.Click("StartSpin"));
        else wheel.StartSpin(); // under a video the earlier spin asked for
        Assert.True(wheel._isStarted);
        // Must follow StartSpin, which sets its own target, and come before the next frame, or the
        // wheel would begin turning towards that one. The 1800 is five whole turns: sector 45
        // gives -1845, which rests at -45.
        wheel._finalAngle = -(sector + 1800f);
        f.Frame();
    }

    static void UntilRest(MenuFixture f, FortuneWheelManager wheel) => f.Until(() => !wheel._isStarted, "the wheel stops", 5);

    static string? LastSound() => SoundManager.Instance!.soundAudioSource!.clip?.name;

    /// <summary>
    /// Sector 360 stands for the resting angle 0. The spins column counts what is left after the
    /// one in hand is spent, so 2 at sector 180 means two were won.
    /// </summary>
    [Theory]
    // sector, then from one spin in hand: spins, coins won, video asked for, sound, spin button
    [InlineData(360f, 1, 0, false, "spinCheeringSound", true)]
    [InlineData(45f, 0, 0, true, "spinHopSound", false)]
    [InlineData(90f, 0, 0, false, "spinFailureSound", false)]
    [InlineData(135f, 0, 2000, false, "spinCoinsCollectionSound", false)]
    [InlineData(180f, 2, 0, false, "spinCheeringSound", true)]
    [InlineData(225f, 0, 0, true, "spinHopSound", false)]
    [InlineData(270f, 0, 0, false, "spinFailureSound", false)]
    [InlineData(315f, 0, 1000, false, "spinCoinsCollectionSound", false)]
    public void EachSectorPaysItsAward(float sector, int spins, int coins, bool video, string sound, bool button)
    {
        var (f, wheel) = OpenWheel(1);
        using var _ = f;
        var ads = AdsManager.Instance!;
        // The video sectors ask for their ad as soon as the wheel rests, so it has to be loaded
        // before the spin.
        f.Until(() => ads.isPrimaryRewardedAdsLoaded, "the primary rewarded video is ready");
        SpinTo(f, wheel, sector);
        Assert.Equal("spinTableStartSound", LastSound());
        Assert.Equal(0, GameContants.spinInHand); // paid for the moment it starts
        Assert.False(wheel.spinBtn!.activeSelf);
        UntilRest(f, wheel);
        f.Frame();

        Assert.Equal(-(int)(sector % 360f), (int)wheel._startAngle);
        Assert.Equal(spins, GameContants.spinInHand);
        Assert.Equal(spins.ToString(), wheel.spinCounterTxt!.text);
        Assert.Equal(500 + coins, GameContants.currentCoinsInHand);
        Assert.All(f.Menu.coinsInHandTxt, label => Assert.Equal((500 + coins).ToString(), label!.text));
        Assert.Equal(sound, LastSound());
        Assert.Equal(button, wheel.spinBtn.activeSelf);
        // A second store reads the file afresh, which proves the result was saved and not only
        // held in memory. The default of -1 matches no expected count, so a missing key fails.
        var store = new KeyValueStore(f.PrefsPath, new DebugLog());
        Assert.Equal(spins, store.GetInt("SPIN_IN_HAND", -1));
        Assert.Equal(500 + coins, store.GetInt("COINS_IN_HAND", -1));

        Assert.Equal(video, AdNetworkHost.Current!.showing == AdKind.Rewarded);
        if (!video) return;
        Assert.Same(wheel, ads.myRefClass);
        Assert.Equal("freeOneSpin", ads.rewardedActionName);
        // Time passing under the open video grants nothing; the count goes from 0 to 1 only after
        // the ad is closed.
        f.Wait(1.2); // the spin comes only with the watched video
        Assert.Equal(0, GameContants.spinInHand);
        f.Click("CloseAd");
        f.Frames(2);
        Assert.Equal(1, GameContants.spinInHand);
        Assert.True(wheel.spinBtn.activeSelf);
    }

    /// <summary>
    /// Worked case: -2115 plus five turns of 360 is -315. The sign stays negative, and six exact
    /// turns, -2160, come to 0.
    /// </summary>
    [Theory]
    [InlineData(-1845f, -45)]
    [InlineData(-2160f, 0)]
    [InlineData(-1890f, -90)]
    [InlineData(-2115f, -315)]
    public void TheRestingAngleIsTheTurnLessWholeTurnsWithItsSign(float final, int resting) =>
        Assert.Equal(resting, (int)WheelAward.RestingAngle(final));

    /// <summary>
    /// The table is keyed on exact negative multiples of 45 down to -315: -30 lies between sectors,
    /// 45 has the wrong sign and -360 has not been reduced to 0. A soundId of -1 means no sound.
    /// </summary>
    [Theory]
    [InlineData(-30)]
    [InlineData(45)]
    [InlineData(-360)]
    public void AnyOtherRestingAnglePaysNothingAndIsSilent(int angle)
    {
        var a = WheelAward.ForRestingAngle(angle);
        Assert.Equal((0, 0, false, -1), (a.spins, a.coins, a.video, a.soundId));
    }

    [Fact]
    public void TheSecondSpinTurnsFromTheFirstRestAndIsHalfwayAtTwoSeconds()
    {
        var (f, wheel) = OpenWheel(2);
        using var _ = f;
        SpinTo(f, wheel, 45f);
        UntilRest(f, wheel);
        Assert.Equal(-45f, wheel._startAngle);
        Assert.Equal(-1845f, wheel.circleAngle);

        SpinTo(f, wheel, 90f, false);
        // The small allowance absorbs rounding in the summed frame times, which could otherwise
        // cost one frame more.
        f.Until(() => wheel._currentLerpRotationTime >= 2f - 1e-4f, "two seconds into the spin", 3);
        Assert.Equal(2f, wheel._currentLerpRotationTime, 3);
        // The turn runs from the earlier rest, -45, to -1890, so halfway is -45 - 922.5 = -967.5.
        Assert.Equal(-45f + (-1890f + 45f) * 0.5f, wheel.circleAngle, 1);
        // The picture turns with it: the transform holds the same angle, less whole turns.
        var x = Vector3.Transform(Vector3.UnitX, wheel.Circle!.transform.localRotation);
        float shown = MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
        // Wraps the difference into -180 to 180 before comparing, since Atan2 knows nothing of
        // whole turns. At -967.5 the picture shows 112.5; the difference of 1080 wraps to 0.
        Assert.Equal(0f, ((shown - wheel.circleAngle) % 360f + 540f) % 360f - 180f, 1);
        UntilRest(f, wheel);
        Assert.Equal(-1890f, wheel.circleAngle);
        Assert.Equal(-90f, wheel._startAngle);
    }

    [Fact]
    public void WithNoSpinInHandTheSpinButtonOnlySwapsTheWheels()
    {
        var (f, wheel) = OpenWheel(0);
        using var _ = f;
        Assert.True(wheel.fakeCircle!.activeSelf);
        Assert.False(wheel.Circle!.activeSelf);
        // Counting plays catches even a replay of the same clip, which comparing names would miss.
        int plays = SoundManager.Instance!.soundAudioSource!.playCount;
        f.Click("StartSpin");
        Assert.False(wheel.fakeCircle.activeSelf);
        Assert.True(wheel.Circle.activeSelf);
        Assert.False(wheel._isStarted);
        Assert.Equal(0, GameContants.spinInHand);
        Assert.Equal(plays, SoundManager.Instance.soundAudioSource.playCount);
    }

    [Fact]
    public void TheExtraChanceLabelReadsOrAndTwoToFourAndADrawnSpinRedrawsIt()
    {
        var seen = new HashSet<string>();
        var (f, wheel) = OpenWheel(0);
        using var _ = f;
        for (int i = 0; i < 30; i++)
        {
            Assert.Matches("^OR  [234]$", wheel.extraChanceToGetFreeSpin!.text);
            seen.Add(wheel.extraChanceToGetFreeSpin.text);
            int before = GameContants.spinInHand;
            // Each call adds one to three spins and draws a new label, which the next round
            // checks. Thirty rounds give all three labels ample chance to appear.
            wheel.AddExtraSpin(0);
            Assert.InRange(GameContants.spinInHand - before, 1, 3);
            Assert.Equal(GameContants.spinInHand.ToString(), wheel.spinCounterTxt!.text);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void TheWatchVideoButtonEarnsOneSpinPerWatchedVideo()
    {
        var (f, wheel) = OpenWheel(0);
        using var _ = f;
        var ads = AdsManager.Instance!;
        for (int round = 1; round <= 2; round++)
        {
            // The second round has to wait for another video to load, as the first has been used.
            f.Until(ads.CheckRewardedVideoAvailable, "a rewarded video is ready");
            f.Click("WatchVideoToGetFreeSpin");
            Assert.NotNull(AdNetworkHost.Current!.showing);
            f.Wait(1.2);
            f.Click("CloseAd");
            f.Frames(3);
            Assert.Equal(round, GameContants.spinInHand);
            Assert.Equal(round.ToString(), wheel.spinCounterTxt!.text);
        }
    }

    [Fact]
    public void ASpinLeftByClosingTheScreenCarriesOnWhenItOpensAgain()
    {
        var (f, wheel) = OpenWheel(1);
        using var _ = f;
        SpinTo(f, wheel, 135f);
        f.Wait(1);
        f.Back();
        Assert.False(f.Menu.spinMenu!.activeSelf);
        f.Wait(10);
        Assert.True(wheel._isStarted);
        // The spin's clock stands still while the screen is closed: after ten more seconds it
        // still reads about one. The prize is paid only at rest, so the coins stay at 500 until
        // the screen reopens and the turn ends.
        Assert.InRange(wheel._currentLerpRotationTime, 0.9f, 1.1f);
        Assert.Equal(500, GameContants.currentCoinsInHand);
        f.Click("ShowSpinMenu");
        UntilRest(f, wheel);
        Assert.Equal(2500, GameContants.currentCoinsInHand);
    }

    [Fact]
    public void TheSectorUnderThePointerShowsTheAwardOfEveryRestingAngle()
    {
        // Turned as the wheel turns, the picture must put under the pointer (straight up from its centre) the face
        // colour of the prize the table pays at that angle.
        var tex = WheelArt.Wheel;
        float c = tex.width / 2f;
        for (int k = 0; k < 8; k++)
        {
            int resting = -45 * k;
            var award = WheelAward.ForRestingAngle(resting);
            var kind = award.spins > 0 ? WheelArt.Kind.Spins : award.coins > 0 ? WheelArt.Kind.Coins : award.video ? WheelArt.Kind.Video : WheelArt.Kind.Nothing;
            // The point under the pointer, carried back by the wheel's turn into the unturned picture (y down).
            float back = -resting * MathF.PI / 180f;
            // Half the radius out from the centre. For a rest of -90 the point is carried back by
            // +90 degrees to the left of the centre, the part that a clockwise quarter turn brings
            // to the top.
            var up = new Vector2(0, 1) * (c * 0.5f);
            var p = new Vector2(up.X * MathF.Cos(back) - up.Y * MathF.Sin(back), up.X * MathF.Sin(back) + up.Y * MathF.Cos(back));
            var px = tex.pixels[(int)(c - p.Y) * tex.width + (int)(c + p.X)];
            var face = WheelArt.FaceOf(kind);
            // Cross products compare the ratios between channels, not brightness, so a shaded face
            // still matches: red and green of 100, 50 against 200, 100 give 100*100 - 50*200 = 0.
            // The 2500 is the tolerance on those products.
            Assert.True(Math.Abs(px.r * face.g - px.g * face.r) < 2500 && Math.Abs(px.b * face.g - px.g * face.b) < 2500,
                $"resting at {resting}: the pointer shows {px}, not the {kind} face {face}");
        }
    }
}
