using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Animation;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Levels;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>The fixed pieces of a level: frame, walls, borders, flags, emitters, the drag surface and the sky.</summary>
public static class LevelPieces
{
    public const float BorderMass = 2f;
    public const float FlagMass = 0.3f;
    /// <summary>Flags and borders slow down on their own once the balls stop pushing.</summary>
    public const float BodyDamping = 2f;

    /// <summary>Walls round the play area. They count as pieces, so a device run into them goes back.</summary>
    public static void BuildFrame(Runtime rt)
    {
        const float t = FrameThickness;
        float w = PlayMaxX - PlayMinX, d = PlayMaxZ - PlayMinZ;
        float cx = (PlayMinX + PlayMaxX) / 2f, cz = (PlayMinZ + PlayMaxZ) / 2f;
        var frame = new SceneObject(rt, "Frame");
        Rect(rt, frame, "Left", PlayMinX - t / 2f, cz, t, d + 2f * t);
        Rect(rt, frame, "Right", PlayMaxX + t / 2f, cz, t, d + 2f * t);
        Rect(rt, frame, "Bottom", cx, PlayMinZ - t / 2f, w, t);
        Rect(rt, frame, "Top", cx, PlayMaxZ + t / 2f, w, t);
    }

    private static void Rect(Runtime rt, SceneObject parent, string name, float x, float z, float w, float d)
    {
        var go = new SceneObject(rt, name, parent.Transform) { Tag = Device.DeviceTag };
        go.Transform.Position = new Vector3(x, 0f, z);
        go.AddComponent<BoxCollider>().Size = new Vector2(w, d);
        go.AddComponent<ParticleCollider>();
        var s = go.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.Box;
        s.Size = new Vector3(w, WallHeight, d);
        s.Offset = new Vector3(0f, WallHeight / 2f, 0f);
        s.Color = LevelPalette.Frame;
    }

    public static void BuildWall(Runtime rt, WallData wall, int index)
    {
        var go = Place(rt, $"Wall{index + 1}", wall);
        go.Tag = Device.DeviceTag;
        AddOutline(go, wall, solidArc: false);
        go.AddComponent<ParticleCollider>();
        AddLook(go, wall, LevelPalette.Wall);
    }

    /// <summary>A body that must not be touched: free to move, no gravity, pushed by balls and devices alike.</summary>
    public static void BuildBorder(Runtime rt, WallData wall, int index)
    {
        var go = Place(rt, $"Border{index + 1}", wall);
        var body = go.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Dynamic;
        body.GravityScale = 0f;
        body.Mass = BorderMass;
        body.LinearDamping = BodyDamping;
        body.AngularDamping = BodyDamping;
        // A dynamic body needs area for its mass, so a curved border is made of solid pieces.
        AddOutline(go, wall, solidArc: true);
        go.AddComponent<ParticleCollider>();
        go.AddComponent<ParticleBodyLink>();
        go.AddComponent<Boder>();
        var look = AddLook(go, wall, LevelPalette.Border);
        look.Emphasis = true;
        if (wall.Shape == WallShape.Box) Stripes(go, wall);
    }

    private static SceneObject Place(Runtime rt, string name, WallData wall)
    {
        var go = new SceneObject(rt, name);
        go.Transform.Position = new Vector3(wall.X, 0f, wall.Z);
        go.Transform.Rotation = Euler.FromYaw(wall.Yaw);
        return go;
    }

    private static Vector2[] Points(WallData wall) => wall.Points.Select(p => new Vector2(p.X, p.Z)).ToArray();

    /// <summary>An arc wall is a rim of <see cref="WallData.Depth"/> round its centre, its sweep centred on the object's +z.</summary>
    private static (float Inner, float Outer, float Start) ArcBand(WallData wall) => (wall.Radius - wall.Depth / 2f, wall.Radius + wall.Depth / 2f, -wall.Sweep / 2f);

    private static void AddOutline(SceneObject go, WallData wall, bool solidArc)
    {
        switch (wall.Shape)
        {
            case WallShape.Box:
                go.AddComponent<BoxCollider>().Size = new Vector2(wall.Width, wall.Depth);
                break;
            case WallShape.Circle:
                go.AddComponent<CircleCollider>().Radius = wall.Radius;
                break;
            case WallShape.Polygon:
                go.AddComponent<PolygonCollider>().Points = Points(wall);
                break;
            case WallShape.Arc:
            {
                var (inner, outer, start) = ArcBand(wall);
                if (solidArc)
                    foreach (var piece in PlaneShapes.BandPieces(Vector2.Zero, inner, outer, start, wall.Sweep, TriggerStepDegrees))
                        go.AddComponent<PolygonCollider>().Points = piece;
                else
                {
                    var edge = go.AddComponent<EdgeCollider>();
                    edge.Points = PlaneShapes.BandOutline(Vector2.Zero, inner, outer, start, wall.Sweep, ArcStepDegrees);
                    edge.Loop = true;
                }
                break;
            }
        }
    }

    private static ShapeRenderer AddLook(SceneObject go, WallData wall, Color color)
    {
        var s = go.AddComponent<ShapeRenderer>();
        s.Color = color;
        s.Offset = new Vector3(0f, WallHeight / 2f, 0f);
        switch (wall.Shape)
        {
            case WallShape.Box:
                s.Kind = ShapeKind.Box;
                s.Size = new Vector3(wall.Width, WallHeight, wall.Depth);
                break;
            case WallShape.Circle:
                s.Kind = ShapeKind.Cylinder;
                s.Size = new Vector3(2f * wall.Radius, WallHeight, 0f);
                break;
            case WallShape.Polygon:
                s.Kind = ShapeKind.Prism;
                s.Points = Points(wall);
                s.Size = new Vector3(1f, WallHeight, 1f);
                break;
            case WallShape.Arc:
            {
                var (inner, outer, start) = ArcBand(wall);
                s.Kind = ShapeKind.Arc;
                s.InnerRadius = inner;
                s.OuterRadius = outer;
                s.StartAngle = start;
                s.SweepAngle = wall.Sweep;
                s.Size = new Vector3(1f, WallHeight, 1f);
                break;
            }
        }
        return s;
    }

    /// <summary>Pale diagonal bands across a box border, like warning tape.</summary>
    private static void Stripes(SceneObject go, WallData wall)
    {
        float along = MathF.Max(wall.Width, wall.Depth), across = MathF.Min(wall.Width, wall.Depth);
        bool alongX = wall.Width >= wall.Depth;
        const float pitch = 0.36f, band = 0.12f;
        int count = (int)MathF.Floor(along / pitch);
        for (int i = 0; i < count; i++)
        {
            float c = -along / 2f + pitch * (i + 0.5f);
            float a0 = c - band / 2f, a1 = c + band / 2f, lean = across * 0.5f;
            var q = new[] { new Vector2(a0 - lean, -across / 2f), new Vector2(a1 - lean, -across / 2f), new Vector2(a1 + lean, across / 2f), new Vector2(a0 + lean, across / 2f) };
            for (int k = 0; k < q.Length; k++)
            {
                var x = Math.Clamp(q[k].X, -along / 2f, along / 2f);
                q[k] = alongX ? new Vector2(x, q[k].Y) : new Vector2(q[k].Y, x);
            }
            var s = go.AddComponent<ShapeRenderer>();
            s.Kind = ShapeKind.Prism;
            s.Points = q;
            s.Size = new Vector3(1f, 0.02f, 1f);
            s.Offset = new Vector3(0f, WallHeight + 0.01f, 0f);
            s.Color = LevelPalette.BorderStripe;
        }
    }

    /// <summary>A target: a light body the balls can push, a base plate, and the pole with its flag that grows and vanishes on a hit.</summary>
    public static void BuildFlag(Runtime rt, PlaceData place, int index)
    {
        var go = new SceneObject(rt, $"Flag{index + 1}") { Tag = Flag.FlagTag };
        go.Transform.Position = new Vector3(place.X, 0f, place.Z);
        var body = go.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Dynamic;
        body.GravityScale = 0f;
        body.Mass = FlagMass;
        body.LinearDamping = BodyDamping;
        body.AngularDamping = BodyDamping;
        body.FreezeRotation = true;
        go.AddComponent<CircleCollider>().Radius = FlagBaseDiameter / 2f;
        go.AddComponent<ParticleCollider>();
        go.AddComponent<ParticleBodyLink>();

        var plate = go.AddComponent<ShapeRenderer>();
        plate.Kind = ShapeKind.Cylinder;
        plate.Size = new Vector3(FlagBaseDiameter, 0.14f, 0f);
        plate.Offset = new Vector3(0f, 0.07f, 0f);
        plate.Color = LevelPalette.FlagBase;
        var ring = go.AddComponent<ShapeRenderer>();
        ring.Kind = ShapeKind.Arc;
        ring.InnerRadius = FlagBaseDiameter / 2f - 0.06f;
        ring.OuterRadius = FlagBaseDiameter / 2f;
        ring.Size = new Vector3(1f, 0.02f, 1f);
        ring.Offset = new Vector3(0f, 0.15f, 0f);
        ring.Color = LevelPalette.FlagCloth;

        var model = new SceneObject(rt, "FlagModel", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        var pole = new SceneObject(rt, "Pole", model.Transform).AddComponent<ShapeRenderer>();
        pole.Kind = ShapeKind.Cylinder;
        pole.Size = new Vector3(0.06f, FlagPoleHeight, 0f);
        pole.Offset = new Vector3(0f, FlagPoleHeight / 2f, 0f);
        pole.Color = LevelPalette.FlagPole;
        var cloth = new SceneObject(rt, "Cloth", model.Transform).AddComponent<ShapeRenderer>();
        cloth.Kind = ShapeKind.Prism;
        cloth.Points = new[] { new Vector2(0f, 0.04f), new Vector2(0.62f, -0.2f), new Vector2(0f, -0.44f) };
        cloth.Size = new Vector3(1f, 0.05f, 1f);
        cloth.Offset = new Vector3(0.03f, FlagPoleHeight - 0.05f, 0.2f);
        cloth.Color = LevelPalette.FlagCloth;
        go.AddComponent<Flag>().flagModel = model;
    }

    /// <summary>
    /// A ball emitter: a pipe whose mouth is at the object and points along its forward, a lid that opens on
    /// play, and the fluid's emitter and renderer. The pipe counts as a piece, so devices cannot be put over it.
    /// </summary>
    public static void BuildEmitter(Runtime rt, EmitterData data, int index)
    {
        var go = new SceneObject(rt, $"Emitter{index + 1}") { Tag = EmitterManager.EmitterTag };
        go.Transform.Position = new Vector3(data.X, 0f, data.Z);
        go.Transform.Rotation = Euler.FromYaw(data.Yaw);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.NozzleWidth = NozzleBalls;
        go.AddComponent<ParticleRenderer>();
        go.AddComponent<BallEmitter>();

        var pipe = new SceneObject(rt, "Pipe", go.Transform) { Tag = Device.DeviceTag };
        pipe.Transform.LocalPosition = new Vector3(0f, 0f, -EmitterLength / 2f);
        pipe.AddComponent<BoxCollider>().Size = new Vector2(EmitterWidth, EmitterLength);
        var body = pipe.AddComponent<ShapeRenderer>();
        body.Kind = ShapeKind.Box;
        body.Size = new Vector3(EmitterWidth, 0.5f, EmitterLength);
        body.Offset = new Vector3(0f, 0.25f, 0f);
        body.Color = LevelPalette.Emitter;
        var mouth = pipe.AddComponent<ShapeRenderer>();
        mouth.Kind = ShapeKind.Box;
        mouth.Size = new Vector3(EmitterWidth * 0.62f, 0.04f, EmitterLength * 0.8f);
        mouth.Offset = new Vector3(0f, 0.52f, 0.04f);
        mouth.Color = Color.FromHex("#1F2738");

        // Two halves of a lid over the mouth slide apart when the emitter opens.
        var lid = new SceneObject(rt, "Lid", go.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.1f);
        var left = new SceneObject(rt, "LidLeft", lid.Transform);
        var right = new SceneObject(rt, "LidRight", lid.Transform);
        foreach (var half in new[] { left, right })
        {
            var s = half.AddComponent<ShapeRenderer>();
            s.Kind = ShapeKind.Box;
            s.Size = new Vector3(EmitterWidth * 0.5f, 0.08f, 0.34f);
            s.Color = LevelPalette.EmitterLid;
        }
        var animator = lid.AddComponent<Animator>();
        const float w = EmitterWidth * 0.25f;
        animator.AddState(new AnimatorState("Open", 0.4f, t =>
        {
            var e = 1f - (1f - t) * (1f - t);
            left.Transform.LocalPosition = new Vector3(-w - e * 0.3f, 0f, 0f);
            right.Transform.LocalPosition = new Vector3(w + e * 0.3f, 0f, 0f);
        }), isDefault: true);
        // Closed until play: the level opens it.
        animator.Enabled = false;
    }

    /// <summary>The pointer's drag ray meets this surface (layer 10) anywhere over the board.</summary>
    public static void BuildDragSurface(Runtime rt)
    {
        var go = new SceneObject(rt, "DragCheck") { Layer = GameLayers.DragCheck };
        go.Transform.Position = new Vector3(0f, 0f, CameraZ);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(BoardWidth * 3f, BoardDepth * 2f);
        box.IsTrigger = true;
    }

    /// <summary>
    /// The sky under the board: a frame that faces the camera, in which clouds cross from x = -1000 to 1000.
    /// It sits well below the plane, so clouds pass behind everything and drift slower than the balls.
    /// </summary>
    public static void BuildSky(Runtime rt, int clouds)
    {
        var sky = new SceneObject(rt, "Sky");
        sky.Transform.Position = new Vector3(0f, -5f, CameraZ);
        sky.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        sky.Transform.LocalScale = new Vector3(0.0068f);
        for (int i = 0; i < clouds; i++)
        {
            var cloud = new SceneObject(rt, $"Cloud{i + 1}", sky.Transform);
            // Spread evenly across and up the sky; the clouds then take their own sizes and speeds.
            float x = -1000f + 2000f * (i + 0.5f) / clouds;
            float h = -560f + 1120f * ((i * 0.618f) % 1f);
            cloud.Transform.LocalPosition = new Vector3(x, h, 0f);
            Puffs(rt, cloud, i);
            cloud.AddComponent<Cloud>();
        }
    }

    private static void Puffs(Runtime rt, SceneObject cloud, int seed)
    {
        (float X, float Y, float D)[] shape =
        {
            (-70f, -8f, 85f), (-15f, 15f, 120f), (50f, 0f, 100f), (8f, -25f, 105f), (95f, -22f, 65f),
        };
        var look = new SceneObject(rt, "Puffs", cloud.Transform);
        // Every other cloud is the mirror image, so the sky does not repeat one outline.
        float mirror = seed % 2 == 1 ? -1f : 1f;
        foreach (var (x, y, d) in shape)
        {
            var s = look.AddComponent<ShapeRenderer>();
            s.Kind = ShapeKind.Sphere;
            s.Size = new Vector3(d);
            s.Offset = new Vector3(x * mirror, y, 0f);
            s.Color = LevelPalette.Cloud;
        }
    }
}
