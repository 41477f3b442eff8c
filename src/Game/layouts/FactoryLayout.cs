using System.Numerics;
using Beltworks.Engine;
using Game.Factory;
using Game.Panels;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The factory's templates, built in code: the line, the items under "Prefabs/emoji/", the processing
/// machines "Prefabs/Animation/makeMachine_1..4", the full-line indicator "Prefabs/Animation/game_04",
/// the price label "Prefabs/UI/flyGold" and the touch effect; and the column itself with its camera.
///
/// Line layout in the line's own units (y 0 is the top of the input belt): the material machine
/// drops items at x −2.5; the input belt runs from −3.0 to 1.45 under the processing machine at −0.2;
/// the output belt starts at the joint 1.22 and rises along (1, 0.44) to the point of sale at 3.07.
/// The panel strip lies under the belts, from y −1.3 to −0.55.
/// </summary>
public static class FactoryLayout
{
    public const int BeltLayer = LineGeometry.BeltLayer;
    public const float GapH = LineGeometry.GapH;
    public const float CameraSize = LineGeometry.CameraSize;
    /// <summary>World units per panel unit: the panels are laid out in 1080-wide reference units.</summary>
    public const float PanelScale = 0.01f;
    public const float PanelLeft = -3.52f, PanelBottom = -1.3f;

    // sorting orders, back to front
    // (finished goods come out of the processing machine, so they are drawn in front of it, and go into the stand)
    const int OrderBack = -100, OrderFrame = 0, OrderBelt = 1, OrderGear = 2, OrderItem = 5,
        OrderMachine = 10, OrderGoods = 11, OrderPiston = 13, OrderSale = 14, OrderFull = 15, OrderShadow = 20, OrderTouch = 25;

    /// <summary>
    /// The sale stand at the top of the output belt: its right edge stays inside the narrowest view
    /// (x ±3.6 on a 9:16 screen) and its top under the lock shadow (1.15) and the strip of the line above (1.2).
    /// </summary>
    public const float StandX = 3.12f, StandY = 0.66f, StandPixelsPerUnit = 300f;

    static readonly Vector2 OutDir = Vector2.Normalize(new Vector2(1, 0.44f));
    static readonly float OutAngle = MathF.Atan2(0.44f, 1f) * 180f / MathF.PI;

    /// <summary>Registers every factory template under its resource path.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/Engine/engine", BuildLine);
        Resources.RegisterTemplate("Prefabs/UI/flyGold", BuildFlyGold);
        Resources.RegisterTemplate("Prefabs/Animation/game_04", BuildFullIndicator);
        Resources.RegisterTemplate("Prefabs/Effect/touchEffect", BuildTouchEffect);
        for (int n = 1; n <= 4; n++)
        {
            int look = n;
            Resources.RegisterTemplate("Prefabs/Animation/makeMachine_" + look, () => BuildMakeMachine(look));
        }
        for (int id = 1; id <= 40; id++)
        {
            int line = id;
            Resources.RegisterTemplate($"Prefabs/emoji/emoji{line}_1", () => BuildItem<BeltItem>($"emoji{line}_1"));
            Resources.RegisterTemplate($"Prefabs/emoji/emoji{line}_2", () => BuildItem<BeltItemOut>($"emoji{line}_2", OrderGoods));
        }
        for (int n = 1; n <= 5; n++)
        {
            int kind = n;
            Resources.RegisterTemplate("Prefabs/emoji/buff" + kind, () => BuildItem<BeltItemEvent>("buff" + kind, OrderGoods));
        }
        Resources.RegisterTemplate("Prefabs/emoji/buff_gift", () => BuildItem<BeltItemGift>("buff_gift", OrderGoods));
    }

    // ---- items ---------------------------------------------------------------------------------

    static GameObject BuildItem<T>(string picture, int order = OrderItem) where T : BeltItemBase, new()
    {
        var go = new GameObject(picture);
        FactoryArt.Draw(go, FactoryArt.Sprite("items/" + picture, 180), order);
        var body = go.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        body.Mass = 0.2f;
        body.GravityScale = LineGeometry.ItemGravityScale;
        body.Simulated = false;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = LineGeometry.ItemRadius;
        circle.Friction = 0f;
        var item = go.AddComponent<T>();
        item.body = body;
        BuildCrate(go.Transform, order);
        return go;
    }

    /// <summary>
    /// The crate of an item that carries several goods: drawn behind the item's picture, with the count on
    /// a dark badge at its top right; hidden while the item carries one good.
    /// </summary>
    static void BuildCrate(Transform item, int order)
    {
        var crateGo = FactoryArt.Child(item, "crate", 0, 0);
        var crate = FactoryArt.Draw(crateGo, FactoryArt.Sprite("crate/crate", 200), order - 1);
        var badgeGo = FactoryArt.Child(crateGo.Transform, "badge", 0.21f, 0.2f);
        FactoryArt.Draw(badgeGo, FactoryArt.Sprite("crate/count_badge", 190), order + 1);
        var countGo = FactoryArt.Child(badgeGo.Transform, "count", 0, 0.005f);
        var count = countGo.AddComponent<TextMesh>();
        count.FontSize = 21;
        count.CharacterSize = 1f;
        count.Color = Color.White;
        count.Anchor = TextAnchor.MiddleCenter;
        count.SortingOrder = order + 2;
        var look = crateGo.AddComponent<CrateLook>();
        look.crate = crate;
        look.badge = badgeGo;
        look.count = count;
        crateGo.SetActive(false);
    }

    // ---- the line ------------------------------------------------------------------------------

    static GameObject BuildLine()
    {
        var line = new GameObject("engine");
        var t = line.Transform;
        var engine = line.AddComponent<Engine>();

        // input drive: belt segments, rollers, gears, piston and the material machine
        var inGo = FactoryArt.Child(t, "beltIn", 0, 0);
        var beltIn = inGo.AddComponent<BeltEngine>();
        var inFrame = FactoryArt.Child(inGo.Transform, "frame", -0.85f, -0.42f);
        var fr = FactoryArt.Draw(inFrame, FactoryArt.Sprite("machines/belt_frame", 160), OrderFrame);
        fr.DrawMode = SpriteDrawMode.Tiled;
        fr.Size = new Vector2(4.5f, 0.4f);

        var normal = FactoryArt.BeltMaterial("machines/belt");
        var fast = FactoryArt.BeltMaterial("machines/belt_fast");
        float[] starts = { -3.0f, -1.6f, LineGeometry.MachineX };
        float[] ends = { -1.6f, LineGeometry.MachineX, 1.45f };
        for (int i = 0; i < starts.Length; i++)
        {
            float w = ends[i] - starts[i];
            var seg = FactoryArt.Child(inGo.Transform, "belt" + i, starts[i] + w / 2, -0.15f);
            beltIn.mechanisms.Add(Segment(seg, w, "machines/belt", normal, fast));
        }
        beltIn.mechanisms.Add(AddGear<Gear>(inGo.Transform, "gearL", -3.0f, -0.15f, 0.16f, true));
        beltIn.mechanisms.Add(AddGear<Gear>(inGo.Transform, "gearR", 1.45f, -0.15f, 0.16f, true));
        beltIn.mechanisms.Add(AddGear<GearYing>(inGo.Transform, "gearA", -1.9f, -0.5f, 0.2f, false));
        beltIn.mechanisms.Add(AddGear<GearYing>(inGo.Transform, "gearB", 0.9f, -0.5f, 0.2f, false));
        beltIn.mechanisms.Add(AddPiston(inGo.Transform, -1.25f, 0.95f));

        var mm = FactoryArt.Child(inGo.Transform, "materialMachine", -2.5f, 0.82f);
        var mmSprite = FactoryArt.Sprite("machines/materialMachine_0", 240);
        FactoryArt.Draw(mm, mmSprite, OrderMachine);
        var mmAni = FactoryArt.Animate(mm,
            FactoryArt.FrameClip("materialMachine", 0.3f, false, FactoryArt.Sprite("machines/materialMachine_1", 240), mmSprite),
            FactoryArt.FrameClip("materialMachine_red", 0.3f, false, FactoryArt.Sprite("machines/materialMachine_red_1", 240),
                FactoryArt.Sprite("machines/materialMachine_red_0", 240)));
        var machine = mm.AddComponent<MaterialMachine>();
        machine.ani = mmAni;
        beltIn.materialMachine = machine;

        // output drive: two segments rising along (1, 0.44) to the point of sale
        var outGo = FactoryArt.Child(t, "beltOut", 0, 0);
        var beltOut = outGo.AddComponent<BeltEngine>();
        var outNormal = FactoryArt.BeltMaterial("machines/belt_out");
        var outFast = FactoryArt.BeltMaterial("machines/belt_out_fast");
        const float outStart = 1.28f, outLift = 0f, outLength = 2.36f;
        var normalDir = new Vector2(-OutDir.Y, OutDir.X);
        for (int i = 0; i < 2; i++)
        {
            float len = outLength / 2;
            var c = new Vector2(outStart, outLift) + OutDir * (len * i + len / 2) - normalDir * 0.15f;
            var seg = FactoryArt.Child(outGo.Transform, "beltOut" + i, c.X, c.Y, OutAngle);
            var belt = Segment(seg, len, "machines/belt_out", outNormal, outFast);
            beltOut.mechanisms.Add(belt);
            // one collider under the whole slope: a good crossing the seam between two boxes would catch
            // on the next box's corner, bump up and sink back (the first segment's box spans both)
            var box = seg.GetComponent<BoxCollider2D>()!;
            if (i == 0) { box.Size = new Vector2(outLength, 0.3f); box.Offset = new Vector2(len / 2, 0); }
            else box.Enabled = false;
        }
        var top = new Vector2(outStart, outLift) + OutDir * outLength;
        beltOut.mechanisms.Add(AddGear<Gear>(outGo.Transform, "gearTop", top.X - 0.05f, top.Y - 0.17f, 0.16f, true));

        var sale = FactoryArt.Child(t, "sale", StandX, StandY);
        FactoryArt.Draw(sale, FactoryArt.Sprite("machines/sale_counter", StandPixelsPerUnit), OrderSale);

        engine.beltIn = beltIn;
        engine.beltOut = beltOut;
        engine.engineUI = BuildPanel(t);
        return line;
    }

    static Belt Segment(GameObject seg, float width, string picture, Material normal, Material fast)
    {
        seg.Layer = BeltLayer;
        var r = FactoryArt.Draw(seg, FactoryArt.Sprite(picture, 160), OrderBelt);
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = new Vector2(width, 0.3f);
        var box = seg.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 0.3f);
        box.Friction = 0f;
        var belt = seg.AddComponent<Belt>();
        belt.beltRenderer = r;
        belt.nomalMaterial = normal;
        belt.accelerateMaterial = fast;
        return belt;
    }

    static T AddGear<T>(Transform parent, string name, float x, float y, float radius, bool withSpeed) where T : Mechanism, new()
    {
        var go = FactoryArt.Child(parent, name, x, y);
        float ppu = 128 / (radius * 2.2f);
        FactoryArt.Draw(go, FactoryArt.Sprite(typeof(T) == typeof(GearYing) ? "machines/gear_ying" : "machines/gear", ppu), OrderGear);
        if (withSpeed)
        {
            var glow = FactoryArt.Child(go.Transform, "Gear_speed", 0, 0);
            FactoryArt.Draw(glow, FactoryArt.Sprite("effects/glow", 256 / (radius * 4f)), OrderGear - 1, new Color(1f, 0.55f, 0.2f, 0.8f));
        }
        var gear = go.AddComponent<T>();
        if (gear is Gear g) g.radius = radius;
        if (gear is GearYing gy) gy.radius = radius;
        return gear;
    }

    static Huosai AddPiston(Transform parent, float x, float y)
    {
        var go = FactoryArt.Child(parent, "huosai", x, y);
        var rod = FactoryArt.Child(go.Transform, "rod", 0, -0.25f);
        FactoryArt.Draw(rod, FactoryArt.Sprite("machines/piston_rod", 260), OrderPiston - 1);
        FactoryArt.Draw(go, FactoryArt.Sprite("machines/piston_body", 260), OrderPiston);
        FactoryArt.Animate(go, Stroke("huosai", 1.2f), Stroke("huosai_1", 0.45f));
        return go.AddComponent<Huosai>();
    }

    /// <summary>The rod presses down and comes back once per <paramref name="period"/>.</summary>
    static AnimationClip Stroke(string name, float period)
    {
        var clip = new AnimationClip(name, true, period);
        clip.AddCurve("rod", ClipProperty.LocalPosition,
            (0f, new Vector3(0, -0.25f, 0)), (period * 0.45f, new Vector3(0, -0.43f, 0)), (period, new Vector3(0, -0.25f, 0)));
        return clip;
    }

    /// <summary>The line's panel: the upgrade tracks, the lock marker and the unlock panel (<see cref="PanelLayout"/>).</summary>
    static EngineUI BuildPanel(Transform line) => PanelLayout.BuildPanel(line);

    /// <summary>A panel part centred at <paramref name="pos"/> from the parent's lower left corner.</summary>
    static RectTransform UiNode(RectTransform parent, string name, Vector2 pos, Vector2 size) =>
        UiKit.Rect(name, parent, Vector2.Zero, size, pos, pivot: new Vector2(0.5f, 0.5f));

    static Image UiImage(RectTransform rt, Sprite? sprite, Color? color) =>
        UiKit.Image(rt, sprite, color ?? Color.White, catchesTouches: false);

    // ---- machines, effects, labels -------------------------------------------------------------

    static GameObject BuildMakeMachine(int look)
    {
        var go = new GameObject("makeMachine_" + look);
        go.Transform.LocalPosition = new Vector3(LineGeometry.MachineX, 0.42f, 0);
        var idle = FactoryArt.Sprite($"machines/makeMachine_{look}_0", 230);
        FactoryArt.Draw(go, idle, OrderMachine);
        FactoryArt.Animate(go, FactoryArt.FrameClip("makeMachine_" + look, 0.36f, false,
            FactoryArt.Sprite($"machines/makeMachine_{look}_1", 230), FactoryArt.Sprite($"machines/makeMachine_{look}_2", 230), idle));
        return go;
    }

    static GameObject BuildFullIndicator()
    {
        var go = new GameObject("game_04");
        var f0 = FactoryArt.Sprite("effects/game_04_0", 240);
        FactoryArt.Draw(go, f0, OrderFull);
        FactoryArt.Animate(go, FactoryArt.FrameClip("game_04", 0.6f, true, f0,
            FactoryArt.Sprite("effects/game_04_1", 240), FactoryArt.Sprite("effects/game_04_2", 240)));
        return go;
    }

    static GameObject BuildTouchEffect()
    {
        var go = new GameObject("touchEffect");
        FactoryArt.Draw(go, FactoryArt.Sprite("effects/touch_ring", 320), OrderTouch, new Color(1f, 0.9f, 0.5f, 0.9f));
        var pulse = new AnimationClip("touchEffect", true, 0.5f)
            .AddCurve(ClipProperty.LocalScale, (0f, new Vector3(0.6f, 0.6f, 1)), (0.5f, new Vector3(1.2f, 1.2f, 1)))
            .AddAlphaCurve((0f, 0.9f), (0.5f, 0f));
        FactoryArt.Animate(go, pulse);
        return go;
    }

    /// <summary>
    /// The sale label: white "+$" text, right-aligned so long amounts grow to the left and stay on
    /// screen, on a dark translucent plate. It starts over the end of the output belt (anchored y 150,
    /// world y 0.2 on the line) and rises to 0.9, under the strip of the line above and left of the sale stand.
    /// </summary>
    /// <summary>The sale label plate's tint: its ink veil at 40 % brightness.</summary>
    static readonly Color PlateShade = new(0.4f, 0.4f, 0.4f, 1f);

    static GameObject BuildFlyGold()
    {
        var go = new GameObject("flyGold", true);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(642, 100);
        rt.SizeDelta = new Vector2(160, 24);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        // the text ends left of the sale stand, so the amounts never cover its sign
        const float right = -24, height = 20, padding = 22;
        var plateSprite = FactoryArt.Sprite("ui/label_plate", 240);
        if (plateSprite != null) plateSprite.Border = new Vector4(36, 0, 36, 0);
        var plateGo = new GameObject("plate", rt, rect: true);
        var prt = plateGo.RectTransform!;
        prt.AnchorMin = prt.AnchorMax = new Vector2(0.5f, 0.5f);
        prt.Pivot = new Vector2(1, 0.5f);
        prt.AnchoredPosition = new Vector2(right + padding / 2, 0);
        prt.SizeDelta = new Vector2(60, height);
        var plate = plateGo.AddComponent<Image>();
        plate.Sprite = plateSprite;
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        // the plate picture is a light veil; darkened, and a second pass of it, it gives the white and gold
        // amounts enough contrast on the sky and the cream
        plate.Color = PlateShade;
        var veil = plateGo.AddComponent<Image>();
        veil.Color = PlateShade;
        veil.Sprite = plateSprite;
        veil.Type = ImageType.Sliced;
        veil.RaycastTarget = false;

        var textGo = new GameObject("Text", rt, rect: true);
        var trt = textGo.RectTransform!;
        trt.AnchorMin = trt.AnchorMax = new Vector2(0.5f, 0.5f);
        trt.Pivot = new Vector2(1, 0.5f);
        trt.AnchoredPosition = new Vector2(right, 0);
        trt.SizeDelta = new Vector2(400, height);
        var label = textGo.AddComponent<Label>();
        label.FontSize = 13;
        label.Alignment = TextAnchor.MiddleRight;
        label.Wrap = false;
        label.Color = Color.White;
        label.RaycastTarget = false;

        var fly = go.AddComponent<FlyGold>();
        fly.txt = label;
        fly.plate = plate;
        fly.group = group;
        fly.platePadding = padding;
        return go;
    }
}
