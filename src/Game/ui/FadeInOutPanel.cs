/*
 * Activate and Deactivate set a start opacity and a signed change, and UpdateFade then advances
 * the fade each frame until it returns to NoFade. The object is active only from Activate until a
 * fade-out ends or DeactivateNow hides it.
 */
namespace ui;

/// <summary>An image that fades in and out with a quadratic ease.</summary>
public sealed class FadeInOutPanel : Component
{
    public enum FadeState { NoFade = 0, FadeIn = 1, FadeOut = 2 }

    public float timeToFade = 0.5f;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float startFade;
    [NonSerialized] public float deltaFade;
    [NonSerialized] public Image? panelImage;
    [NonSerialized] public FadeState fadeState;

    public override void Awake()
    {
        panelImage = GetComponent<Image>();
        gameObject.SetActive(false);
    }

    public void Activate()
    {
        currentTime = 0f;
        startFade = 0f;
        deltaFade = 1f;
        fadeState = FadeState.FadeIn;
        gameObject.SetActive(true);
        // Applies the first step at once, so the image does not appear with the colour left from
        // its last use.
        UpdateFade();
    }

    public void Deactivate()
    {
        currentTime = 0f;
        startFade = 1f;
        deltaFade = -1f;
        fadeState = FadeState.FadeOut;
    }

    public void DeactivateNow() => gameObject.SetActive(false);

    public override void Update() => UpdateFade();

    private void UpdateFade()
    {
        if (fadeState == FadeState.NoFade) return;
        currentTime += Time.deltaTime;
        if (currentTime > timeToFade)
        {
            // Clamping makes the last step land exactly on 1 or 0.
            currentTime = timeToFade;
            if (fadeState == FadeState.FadeOut) gameObject.SetActive(false);
            fadeState = FadeState.NoFade;
        }
        // A zero fade time goes straight to the end value instead of dividing by zero. Halfway
        // through, the ratio 0.5 gives opacity 0.25 fading in and 0.75 fading out.
        float ratio = timeToFade > 0f ? currentTime / timeToFade : 1f;
        float opacity = startFade + deltaFade * ratio * ratio;
        if (panelImage) panelImage.color = new Color(1f, 1f, 1f, (int)(opacity * 255f) / 255f);
    }
}
