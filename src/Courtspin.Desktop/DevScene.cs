/*
 * Builds a stress scene for the renderer and draws its interface. Register hands Build to the
 * host; Build then creates the objects through the small helpers Mesh, Child, FigureModel and Mat,
 * and adds the shelf of model views unless it is switched off. Motion afterwards comes from four
 * components, Spin, Fly, FloatingScore and Burst, whose Update methods read the engine's Time, so
 * nothing here steps them. Build must fill in their public fields, since they hold only defaults.
 * DrawOverlay is separate: it keeps no state and derives its moving values from the host's clock
 * on each call.
 */
using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;

namespace Courtspin.Desktop;

/// <summary>
/// A court-like scene built in code for renderer work (<c>--dev-scene</c>): a wooden floor, turning
/// platforms with figures, a hoop, balls flying on trails, sparks, and an interface overlay drawn
/// with the canvas renderer. It carries about 400 meshes and 50 trails, the load the renderer must
/// hold at 60 fps on a software GL. COURTSPIN_DEV_FOV widens the camera (95 puts ~420 meshes in
/// view) for measuring the full load. A shop-like shelf of model views sits in the interface: eight
/// static icons on a card and one turning preview with a badge over its corner, the load of a shop
/// page (COURTSPIN_DEV_MODEL_VIEWS=0 leaves them out, to measure what they cost).
/// </summary>
public static class DevScene
{
    public const string NAME = "DevScene";

    /// <summary>
    /// Build is passed as a callback and not called here. It reads GameHost.Current itself rather
    /// than taking this host, so a host must be current by the time the scene is built.
    /// </summary>
    public static void Register(GameHost host)
    {
        host.Scenes.Register(NAME, Build);
    }

    /// <summary>
    /// Users index this modulo its length, so colours can be added freely, but the shelf's preview
    /// takes entry 1 directly and needs at least two.
    /// </summary>
    private static readonly ColorF[] SHIRTS =
    [
        ColorF.Parse("#FF6B6B"), ColorF.Parse("#4DABF7"), ColorF.Parse("#51CF66"),
        ColorF.Parse("#FCC419"), ColorF.Parse("#CC5DE8"), ColorF.Parse("#FF922B"),
    ];

    private static void Build(Scene scene)
    {
        var host = GameHost.Current!;
        host.Render.Sky = new SkyMaterial
        {
            Top = ColorF.Parse("#3E7BFA"),
            Horizon = ColorF.Parse("#BFE3FF"),
            Bottom = ColorF.Parse("#8FB8E8"),
        };
        host.Render.Ambient = new ColorF(0.42f, 0.45f, 0.55f);

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Engine.Camera>();
        // Unset means 50 degrees. The invariant culture makes "62.5" parse the same on a machine
        // that writes decimals with a comma; text that is not a number throws and stops the build.
        cam.FieldOfView = Environment.GetEnvironmentVariable("COURTSPIN_DEV_FOV") is { } fov ? float.Parse(fov, System.Globalization.CultureInfo.InvariantCulture) : 50;
        camObj.Transform.Position = new Vector3(0, 10.5f, -13.5f);
        // Aims at a point by subtracting the camera's position, so the position must be set first.
        // The direction is (0, -9.3, 17), about 29 degrees downwards.
        camObj.Transform.Rotation = MathEx.LookRotation(new Vector3(0, 1.2f, 3.5f) - camObj.Transform.Position, Vector3.UnitY);

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new ColorF(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;
        sun.Transform.Rotation = MathEx.FromEuler(52, 25, 0);

        // Floor: a wooden court whose top is at y = 0, with painted lines.
        var floor = Mesh("Floor", MeshKind.Cube, new Vector3(0, -0.25f, 4), new Vector3(16, 0.5f, 26), Mat("#E9B872", gloss: 0.35f, texture: "wood"));
        // Nothing in the scene lies below the floor, so a shadow cast by it would have nothing to
        // fall on.
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The painted layers lie at 0.004, 0.006 and 0.008 above the floor's top. Surfaces at the
        // same height would flicker through each other, and the order of heights decides which
        // layer covers which.
        Mesh("Key", MeshKind.Plane, new Vector3(0, 0.004f, 9), new Vector3(5, 1, 6), Mat("#E8875A", gloss: 0.3f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        Mesh("CentreCircle", MeshKind.Disc, new Vector3(0, 0.006f, -1), new Vector3(5, 1, 5), Mat("#FFFFFF", unlit: true, alpha: 0.55f));
        // Repeats the floor's colour, gloss and texture, so it hides the middle of the white disc
        // (scale 4.4 over 5) and leaves only a ring showing. Change the floor's material and this
        // one must follow.
        Mesh("CentreDot", MeshKind.Disc, new Vector3(0, 0.008f, -1), new Vector3(4.4f, 1, 4.4f), Mat("#E9B872", gloss: 0.35f, texture: "wood"));

        // Hoop: pole, board, ring and net.
        var hoop = new SceneObject("Hoop");
        // The parts below are placed relative to this point. The ring's local (0, 3.9, -0.45)
        // becomes (0, 3.9, 11.55) in the world, which the balls' target repeats as a literal, so
        // moving the hoop means changing that too.
        hoop.Transform.Position = new Vector3(0, 0, 12);
        Child(hoop, "Pole", MeshKind.Cylinder, new Vector3(0, 2.2f, 0.6f), new Vector3(0.35f, 4.4f, 0.35f), Mat("#5C677D", gloss: 0.6f));
        Child(hoop, "Board", MeshKind.Cube, new Vector3(0, 4.6f, 0.35f), new Vector3(3.2f, 2.0f, 0.15f), Mat("#FFFFFF", gloss: 0.8f));
        Child(hoop, "BoardMark", MeshKind.Cube, new Vector3(0, 4.3f, 0.26f), new Vector3(1.2f, 0.9f, 0.04f), Mat("#FF5A5F", gloss: 0.5f));
        Child(hoop, "Ring", MeshKind.Torus, new Vector3(0, 3.9f, -0.45f), new Vector3(1.3f, 1.6f, 1.3f), Mat("#FF7A1A", gloss: 0.9f, emission: "#401800"));
        // The negative Y scale turns the cone upside down, so the net narrows the other way.
        Child(hoop, "Net", MeshKind.Cone, new Vector3(0, 3.5f, -0.45f), new Vector3(1.2f, -0.8f, 1.2f), Mat("#FFFFFF", alpha: 0.45f, unlit: true));

        // Platforms with figures; each platform turns.
        int figures = 0;
        // Shared by the platforms and the flying balls, which start above these same points.
        var centres = new[] { new Vector3(-3.6f, 0, 2.5f), new Vector3(3.6f, 0, 2.5f), new Vector3(0, 0, -2.2f), new Vector3(-3.6f, 0, -6.5f), new Vector3(3.6f, 0, -6.5f) };
        for (int p = 0; p < centres.Length; p++)
        {
            var plat = new SceneObject($"Platform{p}");
            plat.Transform.Position = centres[p];
            // Neighbours in the list turn in opposite directions and at different speeds. The
            // figures are children of the platform, so they ride along without a component of
            // their own.
            plat.AddComponent<Spin>().DegreesPerSecond = p % 2 == 0 ? 30 : -24;
            Child(plat, "Base", MeshKind.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(4.2f, 0.4f, 4.2f), Mat("#4C6EF5", gloss: 0.5f));
            Child(plat, "Rim", MeshKind.Torus, new Vector3(0, 0.4f, 0), new Vector3(4.2f, 1.4f, 4.2f), Mat("#FFD43B", gloss: 0.7f));
            Child(plat, "Hub", MeshKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.3f, 0.9f), Mat("#FFFFFF", gloss: 0.6f));
            for (int s = 0; s < 8; s++)
            {
                // Eight seats 45 degrees apart on a circle of radius 1.55. Seat 2 gives a quarter
                // turn, so it lands at about (0, 0.4, 1.55).
                float a = s / 8f * MathF.Tau;
                var seat = new Vector3(MathF.Cos(a) * 1.55f, 0.4f, MathF.Sin(a) * 1.55f);
                // The index runs on across platforms: platform 1, seat 0 gives 8 % 6 = 2. Five
                // platforms of eight figures with six meshes each make 240 meshes.
                var fig = FigureModel(plat, SHIRTS[(p * 8 + s) % SHIRTS.Length]);
                fig.Transform.LocalPosition = seat;
                // Looks along the seat's own offset, so the figure faces outwards. Y is left at 0
                // because the seat's height would tip the figure backwards.
                fig.Transform.LocalRotation = MathEx.LookRotation(new Vector3(seat.X, 0, seat.Z), Vector3.UnitY);
                figures++;
            }
        }

        // Spectator stands at the sides give the picture depth and bring the count to ~400.
        for (int side = -1; side <= 1; side += 2)
            for (int row = 0; row < 3; row++)
            {
                // Height grows by 1.2 a row and the centre rises by half that, so each block
                // stands on y = 0. Row 2 is 3.0 high with its centre at 1.5.
                Mesh("Stand", MeshKind.Cube, new Vector3(side * (9f + row * 1.1f), 0.3f + row * 0.6f, 4), new Vector3(1.1f, 0.6f + row * 1.2f, 24), Mat("#5C7CFA", gloss: 0.2f));
                for (int k = 0; k < 13; k++)
                {
                    // A row shifts the colours by three and the right-hand side by one more, so
                    // fans directly behind or opposite each other do not match.
                    var c = SHIRTS[(k + row * 3 + (side > 0 ? 1 : 0)) % SHIRTS.Length];
                    // A stand's top is at 0.6 + row * 1.2, so the body's centre stays 0.4 above it
                    // in every row. Along Z the 13 fans run from -7 to 14.6, inside the stand's -8
                    // to 16.
                    Mesh("Fan", MeshKind.Capsule, new Vector3(side * (9f + row * 1.1f), 1.0f + row * 1.2f, -7 + k * 1.8f), new Vector3(0.5f, 0.35f, 0.5f), Mat(c, gloss: 0.2f));
                    Mesh("FanHead", MeshKind.Sphere, new Vector3(side * (9f + row * 1.1f), 1.55f + row * 1.2f, -7 + k * 1.8f), new Vector3(0.38f), Mat("#F1C27D", gloss: 0.2f));
                }
            }

        // Balls on their way to the hoop, each with a trail.
        for (int b = 0; b < 50; b++)
        {
            // The position given here is only a placeholder: Fly sets the real one in each Update.
            var ball = Mesh("FlyingBall", MeshKind.Sphere, Vector3.Zero, new Vector3(0.34f), Mat("#FF7A1A", gloss: 0.55f));
            var trail = ball.AddComponent<TrailRenderer>();
            // About a third of the 1.1 second flight, so the tail covers part of the arc and not
            // all of it.
            trail.Time = 0.35f;
            trail.StartWidth = 0.26f;
            trail.EndWidth = 0;
            trail.StartColor = new ColorF(1f, 0.85f, 0.4f, 0.75f);
            trail.EndColor = new ColorF(1f, 0.5f, 0.2f, 0);
            var fly = ball.AddComponent<Fly>();
            fly.From = centres[b % centres.Length] + new Vector3(0, 1, 0);
            fly.To = new Vector3(0, 3.9f, 11.55f);
            // Spreads the 50 balls evenly over one flight. Balls b and b + 5 leave the same
            // platform, a tenth of a flight apart.
            fly.Phase = b / 50f;
        }

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0, 3.9f, 11.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // Room for five of Burst's emissions of 24. Burst looks for the particle system on its own
        // object, so both must be added to the same one.
        ps.MaxParticles = 120;
        ps.StartColor = new ColorF(1f, 0.9f, 0.4f, 1f);
        ps.EndColor = new ColorF(1f, 0.4f, 0.2f, 0f);
        ps.StartSize = 0.3f;
        ps.StartSpeed = 5;
        sparks.AddComponent<Burst>().Every = 0.5f;

        // A score floating over the hoop in world sprites, one glyph per digit.
        var score = new SceneObject("FloatingScore");
        score.Transform.Position = new Vector3(0, 6.1f, 12);
        var digits = score.AddComponent<FloatingScore>();
        // Slot 0 holds the lowest digit. The four slots sit at X = -1.35, -0.45, 0.45 and 1.35,
        // centred on the score.
        for (int d = 0; d < FloatingScore.DIGITS; d++)
        {
            var slot = new SceneObject($"Digit{d}");
            slot.Transform.SetParent(score.Transform, false);
            // Right to left as seen from the camera, which looks along +Z: its right is −X.
            slot.Transform.LocalPosition = new Vector3((d - (FloatingScore.DIGITS - 1) * 0.5f) * 0.9f, 0, 0);
            slot.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            var sprite = slot.AddComponent<SpriteRenderer>();
            sprite.Color = ColorF.Parse("#FF5A1F");
            digits.Slots[d] = sprite;
        }

        var canvasFx = new SceneObject("CoinFx");
        canvasFx.Transform.Position = new Vector3(0, 540, 0);
        var cps = canvasFx.AddComponent<ParticleSystem>();
        // Puts the particles on the interface, which is why position, size, speed and gravity are
        // in the hundreds here while the sparks in the court use single units.
        cps.OnCanvas = true;
        cps.MaxParticles = 60;
        cps.StartSize = 36;
        cps.EndSize = 8;
        cps.StartSpeed = 600;
        cps.Gravity = 900;
        cps.Spread = 2;
        cps.StartColor = new ColorF(1f, 0.85f, 0.3f, 1f);
        cps.EndColor = new ColorF(1f, 0.7f, 0.2f, 0f);
        canvasFx.AddComponent<Burst>().Every = 1.2f;

        _ = figures;
        // Only the exact text "0" skips the shelf; unset or any other value builds it.
        if (Environment.GetEnvironmentVariable("COURTSPIN_DEV_MODEL_VIEWS") != "0") BuildShelf();
    }

    /// <summary>
    /// Eight static icons on a card (one partly under a price tag), one turning preview with a badge
    /// over its corner. ModelViewWindowTests reads this layout back from a screenshot.
    /// </summary>
    private static void BuildShelf()
    {
        // Creation order matters below, because later nodes are drawn over earlier ones: card,
        // preview, badge, icons, then the price tag.
        var canvasObj = new SceneObject("ShelfCanvas");
        canvasObj.AddComponent<Canvas>();
        // Spans X -500 to 500 and Y -300 to 80, which holds both rows of icons with a margin.
        var card = UiNode(canvasObj, "Card", new Vector2(0, -110), new Vector2(1000, 380)).AddComponent<UIImage>();
        card.Color = new ColorF(1, 1, 1, 0.85f);
        card.CornerRadius = 40;
        var preview = UiNode(canvasObj, "Preview", new Vector2(0, 330), new Vector2(512, 512));
        var spin = preview.AddComponent<UIModelView>();
        spin.Color = new ColorF(0.12f, 0.16f, 0.32f, 0.55f);
        spin.SpinDegreesPerSecond = 60;
        spin.Pitch = 15;
        // The model is made as a child of the node that shows it, and the same pattern serves the
        // icons.
        spin.SetModel(FigureModel(preview, SHIRTS[1]));
        // Drawn after the preview: it covers the preview's corner.
        var badge = UiNode(canvasObj, "NewBadge", new Vector2(200, 120), new Vector2(200, 90)).AddComponent<UIImage>();
        badge.Color = ColorF.Parse("#FF6B6B");
        badge.CornerRadius = 45;
        for (int i = 0; i < 8; i++)
        {
            // Four columns and two rows, with integer division choosing the row. Icon 5 is column
            // 1, row 1, at (-120, -200).
            var icon = UiNode(canvasObj, $"Icon{i}", new Vector2(-360 + i % 4 * 240, -30 - i / 4 * 170), new Vector2(160, 160));
            var view = icon.AddComponent<UIModelView>();
            view.Static = true;
            // Icons i and i + 4 show the same kind of model, but 160 degrees apart, so the two can
            // be told from each other.
            view.Yaw = 25 + i * 40;
            view.Color = new ColorF(0.85f, 0.9f, 1f, 1f);
            // The models differ widely in size, and the pole also sits 3 units off its node's
            // origin, so a view framed on the origin at a fixed scale would not suit them all.
            view.SetModel((i % 4) switch
            {
                0 => FigureModel(icon, SHIRTS[i % SHIRTS.Length]),
                1 => Child(icon, "Ball", MeshKind.Sphere, Vector3.Zero, new Vector3(1), Mat("#FF7A1A", gloss: 0.5f)),
                2 => Child(icon, "Pole", MeshKind.Cylinder, new Vector3(3, 0, 0), new Vector3(0.3f, 4, 0.3f), Mat("#5C677D", gloss: 0.6f)),
                _ => Child(icon, "Bench", MeshKind.Cube, Vector3.Zero, new Vector3(4, 0.5f, 1), Mat("#4C6EF5", gloss: 0.5f)),
            });
        }
        // Over the first icon's lower half: the icon is drawn before it.
        var tag = UiNode(canvasObj, "PriceTag", new Vector2(-360, -80), new Vector2(170, 60)).AddComponent<UIImage>();
        // The tag spans Y -110 to -50 over an icon that spans -110 to 50, and is 5 units wider on
        // each side, so the icon's upper part stays visible.
        tag.Color = ColorF.Parse("#FFB020");
        tag.CornerRadius = 30;
    }

    /// <summary>
    /// Position is relative to the parent, so the parent is set first. The node itself shows
    /// nothing; callers add the visible component to the returned object.
    /// </summary>
    private static SceneObject UiNode(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(position, 0);
        o.AddComponent<UIRect>().Size = size;
        return o;
    }

    /// <summary>A court figure under <paramref name="parent"/>, at its origin, facing along its +Z.</summary>
    private static SceneObject FigureModel(SceneObject parent, ColorF shirt)
    {
        // The root keeps a scale of one, so callers can place and turn the figure without
        // stretching its parts.
        var fig = new SceneObject("Figure");
        fig.Transform.SetParent(parent.Transform, false);
        Child(fig, "Body", MeshKind.Capsule, new Vector3(0, 0.55f, 0), new Vector3(0.42f, 0.32f, 0.42f), Mat(shirt, gloss: 0.3f));
        Child(fig, "Head", MeshKind.Sphere, new Vector3(0, 1.12f, 0), new Vector3(0.4f), Mat("#FFD8B1", gloss: 0.25f));
        // Slightly wider than the head and flattened, with its centre 0.1 higher, so it shows only
        // as a cover on top.
        Child(fig, "Cap", MeshKind.Sphere, new Vector3(0, 1.22f, -0.02f), new Vector3(0.42f, 0.22f, 0.42f), Mat(shirt, gloss: 0.4f));
        Child(fig, "Ball", MeshKind.Sphere, new Vector3(0, 0.75f, 0.32f), new Vector3(0.3f), Mat("#FF7A1A", gloss: 0.5f));
        Child(fig, "ArmL", MeshKind.Capsule, new Vector3(-0.24f, 0.62f, 0.12f), new Vector3(0.12f, 0.16f, 0.12f), Mat(shirt, gloss: 0.3f)).Transform.LocalRotation = MathEx.FromEuler(60, 0, 0);
        Child(fig, "ArmR", MeshKind.Capsule, new Vector3(0.24f, 0.62f, 0.12f), new Vector3(0.12f, 0.16f, 0.12f), Mat(shirt, gloss: 0.3f)).Transform.LocalRotation = MathEx.FromEuler(60, 0, 0);
        return fig;
    }

    private static Material Mat(string hex, float gloss = 0.2f, bool unlit = false, float alpha = 1, string texture = "", string? emission = null)
        => Mat(ColorF.Parse(hex), gloss, unlit, alpha, texture, emission);

    /// <summary>
    /// Each call makes a new Material, so changing one mesh's material leaves the others alone.
    /// Without an emission colour it uses black, which adds no light.
    /// </summary>
    private static Material Mat(ColorF color, float gloss = 0.2f, bool unlit = false, float alpha = 1, string texture = "", string? emission = null)
        => new() { Color = color.WithAlpha(alpha), Gloss = gloss, Unlit = unlit, Texture = texture, Emission = emission != null ? ColorF.Parse(emission) : ColorF.Black };

    /// <summary>
    /// Makes an object without a parent, placed in world space. Use Child for parts that must move
    /// with another object.
    /// </summary>
    private static SceneObject Mesh(string name, MeshKind kind, Vector3 position, Vector3 scale, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Parents first and then sets local values, so the part follows its parent's movement and
    /// turning.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, MeshKind kind, Vector3 localPosition, Vector3 localScale, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material = material;
        return o;
    }

    /// <summary>Turns its object about Y.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond = 30;
        protected override void Update()
        {
            // Scaling by the frame's time keeps the speed the same at any frame rate: 30 degrees a
            // second is half a degree a frame at 60 fps.
            Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathEx.DEG2RAD * Time.DeltaTime);
        }
    }

    /// <summary>Throws its object from a seat to the hoop on an arc, over and over.</summary>
    public sealed class Fly : Component
    {
        /// <summary>
        /// World positions, because Update writes the world position and not the local one.
        /// </summary>
        public Vector3 From, To;
        /// <summary>
        /// A fraction of one flight, not seconds.
        /// </summary>
        public float Phase;
        /// <summary>
        /// Seconds per flight. It is a divisor in Update, so it must stay above zero.
        /// </summary>
        public float Duration = 1.1f;
        protected override void Update()
        {
            // Progress from 0 up to 1, worked out from total time and not accumulated, so it
            // cannot drift. At 0.55 s with phase 0.7 it is 0.5 + 0.7 = 1.2, which wraps to 0.2.
            float t = (Time.TimeSinceStart / Duration + Phase) % 1f;
            var p = Vector3.Lerp(From, To, t);
            // Lifts the straight path into an arc: nothing at either end, 4.5 units at the middle.
            p.Y += MathF.Sin(t * MathF.PI) * 4.5f;
            Transform.Position = p;
            var trail = GetComponent<TrailRenderer>();
            // When t wraps, the ball jumps from the hoop back to its seat, and the trail would
            // draw a streak across the court. Clearing comes after the move, during the first
            // 0.033 s of a flight.
            if (trail != null && t < 0.03f) trail.Clear();
        }
    }

    /// <summary>Writes a count that rises with time into its digit sprites, lowest digit first, without a string a frame.</summary>
    public sealed class FloatingScore : Component
    {
        /// <summary>
        /// Tied to the 10000 in Update, which is ten to this power; change both together.
        /// </summary>
        public const int DIGITS = 4;
        /// <summary>
        /// The position in the array is the digit, so the order must stay 0 to 9.
        /// </summary>
        private static readonly string[] GLYPHS = ["glyph/0", "glyph/1", "glyph/2", "glyph/3", "glyph/4", "glyph/5", "glyph/6", "glyph/7", "glyph/8", "glyph/9"];
        /// <summary>
        /// Filled by Build, lowest digit first. Update skips slots left null.
        /// </summary>
        public readonly SpriteRenderer?[] Slots = new SpriteRenderer?[DIGITS];
        public float PerSecond = 37;

        protected override void Update()
        {
            // Wraps to zero after 9999, about 270 seconds at 37 a second. At 100 s the value is
            // 3700, so slots 0 to 3 get 0, 0, 7 and 3; leading zeros are shown as well.
            int value = (int)(Time.TimeSinceStart * PerSecond) % 10000;
            for (int d = 0; d < DIGITS; d++, value /= 10)
                if (Slots[d] is { } slot) slot.Sprite = GLYPHS[value % 10];
        }
    }

    /// <summary>Emits a burst from its particle system every few seconds.</summary>
    public sealed class Burst : Component
    {
        public float Every = 0.6f;
        /// <summary>
        /// Starts at zero, so the first Update emits at once.
        /// </summary>
        private float _next;
        protected override void Update()
        {
            if (Time.TimeSinceStart < _next) return;
            // Counts from now and not from the planned time, so a long frame delays the next burst
            // instead of causing several in a row.
            _next = Time.TimeSinceStart + Every;
            GetComponent<ParticleSystem>()?.Emit(24);
        }
    }

    /// <summary>The interface of the dev scene, drawn straight with the canvas renderer.</summary>
    internal static void DrawOverlay(CanvasRenderer canvas, GameHost host, float fps)
    {
        float w = host.Screen.Width, h = host.Screen.Height;
        // Coin counter.
        var coinBar = new CanvasRect(w / 2 - 260, h - 190, 520, 110);
        // Shadow first, then panel, then icon and text, so that each lies over the one before.
        canvas.DrawPanelShadow(coinBar, 55, 8, 0.25f);
        canvas.DrawPanel(coinBar, new PanelStyle(new ColorF(0.1f, 0.12f, 0.25f, 0.78f), 55) { OutlineColor = new ColorF(1, 1, 1, 0.35f), OutlineWidth = 4 });
        canvas.DrawPanel(new CanvasRect(coinBar.X + 14, coinBar.Y + 12, 86, 86), new PanelStyle(ColorF.White, 0, "coin"));
        var coins = (int)(host.Clock.Time * 137.5f);
        // The text starts at 100 because the coin icon fills 14 to 100 of the bar.
        canvas.DrawText(CoinText(coins), new CanvasRect(coinBar.X + 100, coinBar.Y, 400, 110),
            new TextStyle(ColorF.White, 64, TextHAlign.Center, TextVAlign.Middle, bold: true) { OutlineColor = new ColorF(0.1f, 0.1f, 0.3f, 1), OutlineWidth = 3 });

        // Settings gear and a boost badge.
        canvas.DrawPanel(new CanvasRect(w - 150, h - 180, 110, 110), new PanelStyle(new ColorF(1, 1, 1, 0.92f), 30) { OutlineColor = new ColorF(0.2f, 0.25f, 0.5f, 1), OutlineWidth = 5 });
        // Inset by 15 on each side: 80 within the 110 button.
        canvas.DrawPanel(new CanvasRect(w - 135, h - 165, 80, 80), new PanelStyle(new ColorF(0.3f, 0.35f, 0.6f), 0, "gear"));

        // Upgrade buttons.
        string[] titles = ["Add Shooter", "New Platform", "Income", "Merge"];
        string[] icons = ["arrow_up", "star", "coin", "check"];
        // Centres the row: four buttons and three gaps take 1016 units, so a width of 1080 leaves
        // 32 on each side.
        float bw = 236, bh = 300, gap = 24, x0 = (w - (bw * 4 + gap * 3)) / 2, y0 = 150;
        for (int i = 0; i < 4; i++)
        {
            var r = new CanvasRect(x0 + i * (bw + gap), y0, bw, bh);
            bool locked = i == 3;
            // Locked wins over the rest, so the last button is grey; of the others, only the
            // second is green.
            var fill = locked ? new ColorF(0.55f, 0.58f, 0.66f) : i == 1 ? ColorF.Parse("#51CF66") : ColorF.Parse("#FFB020");
            canvas.DrawPanelShadow(r, 36, 10, 0.3f);
            canvas.DrawPanel(r, new PanelStyle(fill, 36) { OutlineColor = ColorF.White, OutlineWidth = 6 });
            canvas.DrawText(titles[i], new CanvasRect(r.X + 8, r.Y + bh - 96, bw - 16, 80), new TextStyle(ColorF.White, 38, bold: true) { OutlineColor = new ColorF(0, 0, 0, 0.35f), OutlineWidth = 2.5f });
            canvas.DrawPanel(new CanvasRect(r.X + bw / 2 - 50, r.Y + 96, 100, 100), new PanelStyle(ColorF.White, 0, locked ? "lock" : icons[i]));
            // The second button shows a video mark in place of a price.
            if (i == 1)
            {
                canvas.DrawPanel(new CanvasRect(r.X + 24, r.Y + 18, bw - 48, 64), new PanelStyle(ColorF.Parse("#7048E8"), 32, "video"));
            }
            else
            {
                // The prices are 1200 for the first button and 3600 for the third, written as 1.2K
                // and 3.6K.
                canvas.DrawText(locked ? "Lv MAX" : $"<sprite name=\"coin\"> {CoinText(1200 * (i + 1))}", new CanvasRect(r.X, r.Y + 14, bw, 72),
                    new TextStyle(ColorF.White, 40, bold: true) { OutlineColor = new ColorF(0, 0, 0, 0.35f), OutlineWidth = 2.5f });
            }
        }

        // Boost gauge with a fill amount.
        var gauge = new CanvasRect(120, 520, w - 240, 40);
        canvas.DrawPanel(gauge, new PanelStyle(new ColorF(0, 0, 0, 0.35f), 20));
        // Fills from empty to full in four seconds and starts over: at 10 s, 2.5 wraps to 0.5.
        float fill01 = host.Clock.Time * 0.25f % 1f;
        // Uses the same rectangle as the dark track beneath it; FillAmount alone decides how much
        // is covered.
        canvas.DrawPanel(gauge, new PanelStyle(ColorF.Parse("#FF6B6B"), 20) { FillAmount = fill01, Fill = PanelFill.Horizontal });
        canvas.DrawText("Tap to boost!", new CanvasRect(0, 580, w, 90), new TextStyle(ColorF.White, 56, bold: true) { OutlineColor = ColorF.Parse("#1C2B5A"), OutlineWidth = 4 });
        canvas.DrawText($"{fps:0} fps", new CanvasRect(20, h - 60, 300, 50), new TextStyle(new ColorF(1, 1, 1, 0.7f), 30, TextHAlign.Left));
    }

    /// <summary>
    /// From 1000 up it shows thousands with one decimal: 999 stays "999", 1000 becomes "1.0K" and
    /// 1234 "1.2K". The decimal mark follows the current culture.
    /// </summary>
    private static string CoinText(int coins) => coins >= 1000 ? $"{coins / 1000f:0.0}K" : coins.ToString();
}
