using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The two doors of the dungeon's gate follow its blocking wall: the wall switched off, they swing into the pen with
/// a clank of the bar; switched on again, they slam shut with a thud and a puff of dust. Only the look and the sound:
/// the wall itself is what stops a fighter.
/// </summary>
public sealed class GateDoors : Component
{
    public GameObject? wall;
    public Transform? leftHinge, rightHinge;
    public float openAngle = 96f;
    public float openSeconds = 0.45f;
    public float closeSeconds = 0.28f;
    public AudioSource? voice;
    public AudioClip? openSound, shutSound;
    public ParticlePool? dust;

    /// <summary>0 shut, 1 wide open.</summary>
    public float openness { get; private set; }
    bool wasOpen;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (wall == null) return;
        bool open = !wall.activeSelf;
        if (open != wasOpen)
        {
            wasOpen = open;
            Play(open ? openSound : shutSound, open ? 0.7f : 0.9f);
        }
        float before = openness;
        float dt = runtime.Time.deltaTime;
        openness = open ? MathF.Min(1f, openness + dt / openSeconds) : MathF.Max(0f, openness - dt / closeSeconds);
        if (before > 0f && openness == 0f && dust != null)
            for (int s = -1; s <= 1; s += 2) dust.Dust(new Vector3(s * 1.1f, Content.ArenaBuilder.FloorLevel, Content.DungeonBuilder.GateZ - 0.2f), 5, new Rgba(150, 140, 120), 1.1f);
        if (openness != before) Apply();
    }

    void Apply()
    {
        // Opening eases out (the doors are pushed and slow as they swing); shutting speeds up into the slam.
        float k = wasOpen ? 1f - (1f - openness) * (1f - openness) : openness * openness;
        float a = k * openAngle * MathUtil.Deg2Rad;
        if (leftHinge != null) leftHinge.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, -a);
        if (rightHinge != null) rightHinge.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.PI + a);
    }

    void Play(AudioClip? pClip, float pVolume)
    {
        if (pClip == null || voice == null) return;
        var sm = runtime.session.soundManager;
        if (sm != null && !sm.isSoundON) return;
        voice.clip = pClip;
        voice.volume = pVolume * (sm?.soundVol ?? 1f);
        voice.Play();
    }
}
