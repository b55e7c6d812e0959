namespace DojoDuel.Engine;

/// <summary>A text label. The host caches the encoded text and re-encodes only when it changes.</summary>
public sealed class Text : Graphic
{
    string text_ = "";

    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.Center;
    public bool shadow = true;
    public int version { get; private set; }
    public object? backendCache;

    public Text() => raycastTarget = false;

    public string text
    {
        get => text_;
        set
        {
            value ??= "";
            if (value == text_) return;
            text_ = value;
            version++;
        }
    }

    /// <summary>Set by the host when something is switched on: replays a short pop so label refreshes show.</summary>
    public double enabledAt;

    protected internal override void OnEnable() => enabledAt = runtime.Time.unscaledTime;
}
