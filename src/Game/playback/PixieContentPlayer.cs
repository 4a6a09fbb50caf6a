using Audio;
using Util;
using Story;

namespace Content;

/// <summary>
/// The pixie: a small animated sprite that flies around the player at a fixed distance, drawn
/// towards the centre of the view with a restless, randomly jittered motion, then whirls away
/// sideways; two seconds later its content completes. All of its motion is held in rotations
/// around the camera, advanced once per rendered frame, so the motion's speed follows the frame
/// rate.
/// </summary>
public class PixieContentPlayer : StoryContentPlayer
{
    [Resolved] private Util.Timer timer = null!;

    public Sprite[] spriteArray = Array.Empty<Sprite>();
    public SpriteRenderer? spriteRenderer;
    [NonSerialized] public PixieContent? pixieContent;
    [NonSerialized] public AudioInstance? audioInstance;
    public float fps = 24f;
    [NonSerialized] public float spriteTime;
    [NonSerialized] public Quaternion offset = Quaternion.Identity;
    [NonSerialized] public Quaternion rotation = Quaternion.Identity;
    [NonSerialized] public Quaternion velocity = Quaternion.Identity;
    [NonSerialized] public Quaternion acceleration = Quaternion.Identity;
    [NonSerialized] public bool moveAway;

    /// <summary>World units from the camera to the pixie.</summary>
    public const float flyingDistance = 10f;
    /// <summary>Seconds from the whirl-away to the content's completion.</summary>
    public const float moveAwayTime = 2f;

    public override void InitContent()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        moveAway = false;
        pixieContent = storyElementContent as PixieContent;

        timer.AddTimer(pixieContent?.secondsToWait ?? 0f, OnMoveAwayStep);

        offset = Rotations.Euler(20f, 10f, 0f);
        var camera = Camera.main;
        rotation = Quaternion.Normalize((camera is not null ? camera.transform.rotation : Quaternion.Identity) * offset);
        velocity = Rotations.Euler(0f, 0.5f, 0f);

        if (!string.IsNullOrEmpty(pixieContent?.audioClip))
        {
            var clip = PlaybackAssets.Load<AudioClip>(pixieContent.audioClip);
            audioInstance = SoundPlayback.Play("Spacial", clip, transform, OnAudioComplete);
        }
    }

    public override void Update()
    {
        spriteTime += Time.deltaTime;
        if (spriteRenderer && spriteArray.Length > 0)
        {
            long frame = (long)(spriteTime * fps);
            spriteRenderer.sprite = spriteArray[(int)(frame % spriteArray.Length)];
        }
        PositionAroundPlayer(flyingDistance);
    }

    /// <summary>One step of the flight: steer towards the view, jitter or damp, then place the pixie.</summary>
    public void PositionAroundPlayer(float distance)
    {
        var camera = Camera.main;
        if (camera is null) return;
        float dt = Time.deltaTime;
        var cameraRotation = camera.transform.rotation;

        var rel = Quaternion.Normalize(cameraRotation * Quaternion.Inverse(rotation));
        acceleration = Scale(rel, dt * 0.1f);
        rotation = Quaternion.Normalize(rotation * velocity);
        velocity = Quaternion.Normalize(velocity * acceleration);

        float a1 = Angle(rel);
        float a2 = Angle(velocity);
        if (a1 > 4f)
        {
            velocity = Scale(rel, dt * 2f);
            velocity = PushQuaternion(velocity, 0f, 0f);
        }
        else if (a2 > 1f)
        {
            velocity = Scale(velocity, 0.8f);   // damping
        }

        if (moveAway) velocity = Rotations.Euler(0f, 3f, 0f);

        var direction = Vector3.Transform(Vector3.UnitZ, rotation);
        var mover = transform.parent ?? transform;
        var cameraPosition = camera.transform.position;
        mover.position = cameraPosition + direction * distance;
        // Face straight away from the camera.
        mover.LookAt(2f * mover.position - cameraPosition);
    }

    /// <summary>The random push of the steering; <paramref name="min"/> and <paramref name="max"/> are not used.</summary>
    public Quaternion PushQuaternion(Quaternion quaternion, float min, float max)
    {
        var e = Rotations.ToEuler(quaternion);
        float x = PushAngle(e.X, 0.5f, 1.0f);
        float y = PushAngle(e.Y, 0.5f, 1.5f);
        return Rotations.Euler(x, y, e.Z);
    }

    /// <summary>Scales an angle read as signed (-180 to 180) by a random factor between min and max.</summary>
    public static float PushAngle(float angle, float min, float max)
    {
        float r = GameRandom.Range(min, max);
        return angle > 180f ? (angle - 360f) * r + 360f : angle * r;
    }

    private Action? onMoveAwayStep;
    private Action OnMoveAwayStep => onMoveAwayStep ??= OnMoveAway;

    public void OnMoveAway()
    {
        moveAway = true;
        timer.AddTimer(moveAwayTime, ContentCompleteStep);
    }

    public void OnAudioComplete() { }

    public override void CleanupContent()
    {
        if (audioInstance) audioInstance.Shutdown();
        audioInstance = null;
        var timer = this.timer.Alive();
        timer?.CancelTimer(ContentCompleteStep);
        timer?.CancelTimer(OnMoveAwayStep);
        base.CleanupContent();
    }

    /// <summary>The rotation angle of a quaternion in degrees.</summary>
    public static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Min(MathF.Abs(q.W), 1f)) * Rotations.Rad2Deg;

    /// <summary>Unclamped interpolation from no rotation towards <paramref name="q"/>: the same axis, the angle times t (above 1 overshoots).</summary>
    public static Quaternion Scale(Quaternion q, float t)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f) q = -q;   // the short way round
        float half = MathF.Acos(Math.Min(q.W, 1f));
        float s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        float k = MathF.Sin(t * half) / s;
        return Quaternion.Normalize(new Quaternion(q.X * k, q.Y * k, q.Z * k, MathF.Cos(t * half)));
    }
}
