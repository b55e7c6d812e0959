using System.Collections;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The stop between menu and match: loads the scene named in the run state in the background while the
/// label blinks every frame and the splash picture changes every 1.5 seconds.
/// </summary>
public sealed class Loading : Component
{
    public Text? mStart;
    public Image? mainImage;
    public Texture[] images = Array.Empty<Texture>();
    public readonly WaitSeconds delay = new(1.5f);

    protected override bool WantsUpdates => false;

    protected override void Start()
    {
        runtime.session.adsManager?.showBannerAdIfHideAutomatically();
        StartCoroutine(LoadLevel((int)runtime.session.currentScene));
        StartCoroutine(showDifferentSplash());
    }

    public IEnumerator LoadLevel(int levelName)
    {
        var op = runtime.Scenes.LoadSceneAsync(levelName);
        op.allowSceneActivation = true;
        while (!op.isDone)
        {
            if (mStart != null) mStart.enabled = !mStart.enabled;
            yield return null;
        }
    }

    public IEnumerator showDifferentSplash()
    {
        yield return delay;
        if (mainImage != null && images.Length > 0)
        {
            int r = runtime.Random.Range(0, 100000);
            mainImage.sprite = images[r % images.Length];
        }
        StartCoroutine(showDifferentSplash());
    }
}
