namespace ui;

/// <summary>A steady pulse of an image's transparency, for buttons that ask to be pressed.</summary>
public sealed class ButtonFader : Component
{
    public float fadeTime = 1f;
    [NonSerialized] public float sinRot;
    [NonSerialized] public Image? overlayImage;

    public override void Start() => overlayImage = GetComponent<Image>();

    public override void Update()
    {
        int alpha = (int)((MathF.Sin(sinRot) + 1f) * 255f * 0.5f);
        if (overlayImage) overlayImage.color = new Color(1f, 1f, 1f, alpha / 255f);
        sinRot += Time.deltaTime * fadeTime * MathF.PI;
    }
}
