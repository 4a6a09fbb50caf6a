using System.Numerics;

namespace Hollowmere.Engine.Media;

/// <summary>The ears of the scene, on the camera: positional sounds are heard from its place and facing.</summary>
public sealed class AudioListener : Component
{
    public override void Awake() => AudioSystem.For(gameObject.world).Register(this);

    public override void OnDestroy() => AudioSystem.For(gameObject.world).Unregister(this);

    public AudioListenerPose pose
    {
        get
        {
            var rotation = transform.rotation;
            return new AudioListenerPose
            {
                position = transform.position,
                forward = Vector3.Transform(Vector3.UnitZ, rotation),
                up = Vector3.Transform(Vector3.UnitY, rotation),
            };
        }
    }
}
