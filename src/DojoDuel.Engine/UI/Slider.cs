namespace DojoDuel.Engine;

/// <summary>A bar showing a value between a minimum and a maximum.</summary>
public sealed class Slider : Component
{
    float value_;

    public float minValue;
    public float maxValue = 1f;
    public Image? fill;

    protected internal override bool WantsUpdates => false;

    public float value
    {
        get => value_;
        set
        {
            value_ = Math.Clamp(value, minValue, maxValue);
            if (fill != null) fill.fillAmount = maxValue > minValue ? (value_ - minValue) / (maxValue - minValue) : 0f;
        }
    }
}
