using System.Numerics;
using Hollowmere.App.Content.Models;
using Hollowmere.Platform.Rendering;
using EngineColor = Hollowmere.Engine.Rendering.Color;

namespace Hollowmere.App.Content;

/// <summary>
/// What a shot stands in front of the camera: models written as GLB and read back through the
/// game's own importer (so the renders show what the game would show), the eye, the light and the
/// background. Shots move the actors and their parts (found by name) for each frame.
/// </summary>
public sealed class Stage
{
    private readonly World world;
    private readonly List<Actor> actors = new();

    public Vector3 eye = new(0, 1.6f, -3f);
    public Quaternion view = Quaternion.Identity;
    public float fieldOfView = 50f;
    public SpotLightSetting light = new(new Vector3(0, 1.2f, -3f), Vector3.UnitZ, new EngineColor(1f, 0.92f, 0.8f), 20f, 10f, 55f);
    /// <summary>A second light from behind or below (a rim on the shoulders, a glow from the floor); none when null.</summary>
    public SpotLightSetting? rim;
    public EngineColor ambient = new(0.03f, 0.033f, 0.04f);
    /// <summary>Transparent black for figures over the room, black for full-screen clips.</summary>
    public EngineColor background = EngineColor.clear;

    public Stage(World world) => this.world = world;

    public sealed class Actor(string name, GameObject root)
    {
        public string name { get; } = name;
        public GameObject root { get; } = root;
        public Transform transform => root.transform;
        public bool visible = true;
        /// <summary>Drawn first, nearly transparent: hides what lies behind it without showing itself.</summary>
        public bool occluder;

        /// <summary>A part of the model by its name ("head", "jaw", "blade"...).</summary>
        public Transform Part(string partName) =>
            root.transform.FindDeep(partName) ?? throw new InvalidOperationException($"{name} has no part \"{partName}\"");
    }

    /// <summary>Writes the model as GLB, imports it as the game does, and stands it at the given place.</summary>
    public Actor Add(ModelKit kit, Vector3 position, float yaw = 0f, float scale = 1f)
    {
        var template = GltfImporter.Import(kit.name, GltfWriter.ToGlb(kit), world);
        var actor = new Actor(kit.name, template);
        actor.transform.localPosition = position;
        actor.transform.localRotation = Rotations.Euler(0, yaw, 0);
        actor.transform.localScale = new Vector3(scale);
        actors.Add(actor);
        return actor;
    }

    /// <summary>An actor already on the stage, by its model's name.</summary>
    public Actor Actors(string actorName) => actors.First(a => a.name == actorName);

    /// <summary>A handle on one part of an actor, to move it as a whole (it is drawn with its actor).</summary>
    public static Actor Wrap(string partName, Transform part) => new(partName, part.gameObject);

    /// <summary>Points the eye at a place.</summary>
    public void LookAt(Vector3 target)
    {
        var forward = Vector3.Normalize(target - eye);
        float yaw = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Rotations.Rad2Deg;
        view = Rotations.Euler(pitch, yaw, 0);
    }

    /// <summary>A torch-like spot from <paramref name="from"/> towards <paramref name="at"/>.</summary>
    public void Light(Vector3 from, Vector3 at, float intensity, float angle = 55f, float range = 10f, EngineColor? colour = null) =>
        light = new SpotLightSetting(from, Vector3.Normalize(at - from), colour ?? new EngineColor(1f, 0.92f, 0.8f), intensity, range, angle);

    /// <summary>The second light (see <see cref="rim"/>), set like <see cref="Light"/>.</summary>
    public void Rim(Vector3 from, Vector3 at, float intensity, float angle = 60f, float range = 10f, EngineColor? colour = null) =>
        rim = new SpotLightSetting(from, Vector3.Normalize(at - from), colour ?? new EngineColor(0.7f, 0.78f, 0.9f), intensity, range, angle);

    /// <summary>Every visible mesh in the world's frame, occluders first.</summary>
    public void CollectPieces(List<LitPiece> pieces)
    {
        pieces.Clear();
        foreach (var pass in new[] { true, false })
            foreach (var actor in actors)
            {
                if (!actor.visible || actor.occluder != pass) continue;
                foreach (var filter in actor.root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                {
                    var mesh = filter.sharedMesh;
                    if (mesh is null) continue;
                    var colour = filter.GetComponent<MeshRenderer>()?.sharedMaterial?.color ?? EngineColor.white;
                    if (actor.occluder) colour = new EngineColor(0, 0, 0, 0.005f);
                    pieces.Add(new LitPiece(mesh, filter.transform.localToWorldMatrix, colour, null));
                }
            }
    }
}
