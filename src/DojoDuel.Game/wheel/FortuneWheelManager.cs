using System.Globalization;
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The spin-the-wheel screen: a spin costs one spin in hand, turns the wheel for four seconds with a smooth start
/// and stop, and the sector it rests on pays spins, coins, a chance at a video for one more spin, or nothing.
/// It sits on the screen's panel, so a spin left by closing the screen carries on when it is opened again.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const float SpinSeconds = 4f;
    public const string freeOneSpin = "freeOneSpin";

    public GameObject? Circle;
    public GameObject? fakeCircle;
    public Text? spinCounterTxt;
    public Text? extraChanceToGetFreeSpin;
    public GameObject? spinBtn;
    public MainMenus? mMainMenus;
    internal bool _isStarted;
    internal float[] _sectorsAngles = new float[8];
    internal float _finalAngle;
    internal float _startAngle;
    internal float _currentLerpRotationTime;
    public int rewardedCoins;
    public int randomChanceToWinExtraSpin = 2;

    /// <summary>The wheel's turn in degrees as last set, not reduced to one turn (the transform keeps only the orientation).</summary>
    public float circleAngle { get; private set; }

    protected override void Start()
    {
        ShowSpins();
        DrawExtraChance();
    }

    void ShowSpins()
    {
        if (spinCounterTxt != null) spinCounterTxt.text = runtime.session.spinInHand.ToString(CultureInfo.InvariantCulture);
    }

    void DrawExtraChance()
    {
        randomChanceToWinExtraSpin = runtime.Random.Range(0, 10000) % 3 + 2;
        if (extraChanceToGetFreeSpin != null)
            extraChanceToGetFreeSpin.text = "OR  " + randomChanceToWinExtraSpin.ToString(CultureInfo.InvariantCulture);
    }

    void PlaySound(int pId) => runtime.session.soundManager?.PlaySound(pId);

    /// <summary>The spin button. The still wheel gives way to the turning one even when no spin starts.</summary>
    public void StartSpin()
    {
        fakeCircle?.SetActive(false);
        TurnWheel();
        Circle?.SetActive(true);
    }

    void TurnWheel()
    {
        if (_isStarted || runtime.session.spinInHand < 1) return;
        PlaySound(SoundIds.SpinTableStart);
        rewardedCoins = 0;
        runtime.session.AddedSpins(-1);
        ShowSpins();
        spinBtn?.SetActive(false);
        _currentLerpRotationTime = 0f;
        for (int i = 0; i < _sectorsAngles.Length; i++) _sectorsAngles[i] = 45f * (i + 1);
        int picked = runtime.Random.Range(0, _sectorsAngles.Length);
        _isStarted = true;
        _finalAngle = -(_sectorsAngles[picked] + 1800f);
    }

    protected override void Update()
    {
        if (!_isStarted) return;
        _currentLerpRotationTime += runtime.Time.deltaTime;
        if (_currentLerpRotationTime > SpinSeconds)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            _startAngle = WheelAward.RestingAngle(_finalAngle);
            GiveAwardByAngle();
            UpdateCoinsAmount();
        }
        float x = _currentLerpRotationTime / SpinSeconds;
        float e = x * x * x * (x * (6f * x - 15f) + 10f);
        SetCircleAngle(_startAngle + (_finalAngle - _startAngle) * e);
    }

    void SetCircleAngle(float pDegrees)
    {
        circleAngle = pDegrees;
        if (Circle != null) Circle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pDegrees * MathUtil.Deg2Rad);
    }

    void GiveAwardByAngle()
    {
        var award = WheelAward.ForRestingAngle((int)_startAngle);
        if (award.spins > 0) AddExtraSpin(award.spins);
        else if (award.coins > 0) rewardedCoins = award.coins;
        else if (award.video) RequestFreeSpinVideo();
        if (award.soundId != SoundIds.None) PlaySound(award.soundId);
    }

    void UpdateCoinsAmount()
    {
        spinBtn?.SetActive(runtime.session.spinInHand > 0);
        if (rewardedCoins > 0)
        {
            runtime.session.UpdateCoins(rewardedCoins);
            mMainMenus?.UpdateCoinsStatus();
            rewardedCoins = 0;
        }
    }

    /// <summary>Spins won on the wheel or paid by a watched video; 0 or less draws one to three.</summary>
    public void AddExtraSpin(int count)
    {
        if (count >= 1) runtime.session.AddedSpins(count);
        else
        {
            runtime.session.AddedSpins(runtime.Random.Range(0, 10000) % 3 + 1);
            DrawExtraChance();
        }
        ShowSpins();
        // A video can pay while the wheel is turning; the button comes back when that spin ends.
        spinBtn?.SetActive(!_isStarted);
    }

    /// <summary>The watch-video button: one spin per watched video.</summary>
    public void WatchVideoToGetFreeSpin()
    {
        PlaySound(SoundIds.Button);
        RequestFreeSpinVideo();
    }

    void RequestFreeSpinVideo()
    {
        var ads = runtime.session.adsManager;
        if (ads == null) return;
        if (ads.isDaySkipped && ads.isPrimaryBannerAdsLoaded) ads.HidePrimaryBannerAds();
        if (ads.CheckRewardedVideoAvailable()) ads.ShowRewardedAdToUser(this, freeOneSpin);
        else ads.requestToFallbackVideoAdsAsRewarded(this, freeOneSpin);
    }
}
