/*
 * Builds a scene purely in code: Register ties two names to the same Build, which makes the world
 * first and the screen canvas after it. Build creates one component that hosts the coroutines
 * before anything else, because the belt, wheel, pointer ring and counter all start routines on
 * it. That host lives in a State object fetched through PerContext, and the builders reach it
 * through the motion property instead of a parameter. The canvas transform is passed as root to
 * the screen builders, which lay their parts out from the top downwards by fixed offsets, so a
 * change in one row's height affects the rows below.
 */
using System.Numerics;
using Beltworks.Engine;

namespace Beltworks.App;

/// <summary>
/// The developer's sample scene, drawn through the engine only, for looking at and for window tests. The
/// world, seen through a camera with a two-pass image effect (pass 0 swaps red and blue, pass 1 inverts,
/// so a red square shows yellow): the square, a scrolling tiled belt with dots riding it, a spinning wheel
/// of dots, world text, a world-space panel and a ring under the pressed pointer. On the screen: a line of
/// text in each of the ten language columns, a button in its normal, pressed and disabled looks, filled
/// bars, a greyed picture beside the plain one, and a counter that a routine ticks every second.
/// </summary>
/// <remarks>Uses nothing but the engine: the engine's window tests compile this file in.</remarks>
public static class SampleScreen
{
    /// <summary>
    /// Holds the one value that changes between builds, so the static fields of the outer class are
    /// only constants and readonly data.
    /// </summary>
    sealed class State
    {
        /// <summary>
        /// Unset until Build assigns it. A builder that starts a routine must therefore run after
        /// that assignment, or it fails on a null reference.
        /// </summary>
        public SampleMotion motion = null!;
    }

    static State S => PerContext<State>.Get();

    public const string SceneName = "uitest";
    /// <summary>The same scene under the name of the old engine demo.</summary>
    public const string DemoName = "demo";
    /// <summary>
    /// SampleEffect looks this name up before it registers the shader, so building the scene again
    /// reuses the first registration.
    /// </summary>
    public const string EffectShaderName = "Hidden/SampleTwoPass";

    static SampleMotion motion { get => S.motion; set => S.motion = value; }

    /// <summary>World position of the red square (drawn yellow through the effect).</summary>
    public static readonly Vector2 SquareWorld = new(-2.5f, -6f);

    /// <summary>
    /// The index doubles as the language number: BuildTitleAndLines passes it to Font.ForLanguage
    /// and right-aligns index 7, the Arabic line. Reordering or inserting entries changes both.
    /// </summary>
    public static readonly string[] Lines =
    {
        "繁體中文：升級 解鎖 離線收益 領取",
        "English: Upgrade, unlock, collect $1.5K",
        "日本語：アップグレード ロック解除 受け取る",
        "한국어: 업그레이드 잠금 해제 받기",
        "Deutsch: Verbesserung, Geschwindigkeit, Schließen",
        "Français : Amélioration, Récupérer, Paramètres",
        "Nederlands: Ontgrendelen, Bedankt, ĳ Ĳ",
        "العربية: ترقية فتح استلام 250",
        "Русский: Улучшение, Разблокировать, Забрать",
        "简体中文：升级 解锁 离线收益 领取",
    };

    /// <summary>Registers the scene under <see cref="SceneName"/> and <see cref="DemoName"/>.</summary>
    public static void Register()
    {
        SceneManager.Register(SceneName, Build);
        SceneManager.Register(DemoName, Build);
    }

    /// <summary>
    /// The order matters: the motion host comes before every builder that starts a routine, and the
    /// canvas before the builders that parent to it.
    /// </summary>
    public static void Build()
    {
        // The effect would otherwise register its shader when its material is first asked for,
        // during rendering. Here the name is known as soon as the scene is built.
        SampleEffect.EnsureShader();
        motion = new GameObject("sample motion").AddComponent<SampleMotion>();
        BuildWorld();
        var root = BuildCanvas();
        BuildTitleAndLines(root);
        BuildButtons(root);
        BuildBars(root);
        BuildIcons(root);
        BuildCounter(root);
    }

    static void BuildWorld()
    {
        // The tag marks this as the main camera. FollowPointer asks for Camera.Main and keeps the
        // ring hidden when that is null.
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        // World colours are picked before the effect: (40, 60, 90) is swapped to (90, 60, 40) and
        // inverted to (165, 195, 215), a light blue.
        cam.BackgroundColor = Color.FromBytes(40, 60, 90);
        camGo.AddComponent<SampleEffect>();

        var square = new GameObject("square");
        square.Transform.Position = new Vector3(SquareWorld, 0);
        // Eight pixels at 4 pixels per unit make a square 2 world units wide.
        square.AddComponent<SpriteRenderer>().Sprite = new Sprite(Texture2D.Solid("red", 8, 8, Color.Red), pixelsPerUnit: 4);

        BuildBelt();
        BuildWheel();

        var wt = new GameObject("worldText");
        wt.Transform.Position = new Vector3(1.5f, -4.6f, 0);
        var tm = wt.AddComponent<TextMesh>();
        tm.Text = "world text +$25";
        tm.FontSize = 48;
        tm.Color = Color.White;

        // The true argument is passed for each object whose RectTransform is used later, here for
        // SizeDelta.
        var panel = new GameObject("worldPanel", true);
        var wc = panel.AddComponent<Canvas>();
        wc.RenderMode = RenderMode.WorldSpace;
        wc.SortingOrder = 5;
        panel.RectTransform!.SizeDelta = new Vector2(300, 120);
        // Brings canvas units down to world units: 300 × 120 at 0.01 becomes a panel 3 × 1.2 units
        // in size.
        panel.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        panel.Transform.Position = new Vector3(2.5f, -6.4f, 0);
        panel.AddComponent<Image>().Color = Color.FromBytes(250, 240, 200);
        var pl = NewLabel("text", panel.Transform, "LV 12", 56, Color.FromBytes(60, 105, 44));
        pl.Alignment = TextAnchor.MiddleCenter;
        pl.RectTransform!.Stretch();

        var ring = new GameObject("pointerRing");
        var ringRenderer = ring.AddComponent<SpriteRenderer>();
        ringRenderer.Sprite = new Sprite(SampleTextures.Ring(), pixelsPerUnit: 64);
        // Above the panel's 5 and the belt dots' 1, so the ring is drawn over both.
        ringRenderer.SortingOrder = 10;
        // The routine sets the renderer's Enabled each frame, so nothing here needs to hide the
        // ring at the start.
        motion.StartCoroutine(SampleMotion.FollowPointer(ringRenderer));
    }

    /// <summary>A tiled belt whose texture scrolls, with dots riding along it.</summary>
    static void BuildBelt()
    {
        var belt = new GameObject("belt");
        belt.Transform.Position = new Vector3(0, -8.6f, 0);
        var beltRenderer = belt.AddComponent<SpriteRenderer>();
        beltRenderer.Sprite = new Sprite(SampleTextures.Stripes(), pixelsPerUnit: 32);
        beltRenderer.DrawMode = SpriteDrawMode.Tiled;
        // One stripe tile is 32 pixels at 32 per unit, or 1 unit, so nine tiles fit across and the
        // height cuts the tile at 0.8.
        beltRenderer.Size = new Vector2(9, 0.8f);
        // Scroll writes the texture offset into the material it is given. A material of the belt's
        // own keeps that offset out of the shared default one.
        beltRenderer.Material = new Material(Material.Default);
        motion.StartCoroutine(SampleMotion.Scroll(beltRenderer.Material));

        var disc = new Sprite(SampleTextures.Disc(), pixelsPerUnit: 64);
        for (int i = 0; i < 6; i++)
        {
            var item = new GameObject("item" + i, belt.Transform);
            var r = item.AddComponent<SpriteRenderer>();
            r.Sprite = disc;
            r.SortingOrder = 1;
            // The casts stay within a byte for i up to 5: red ends at 205 and green at 100. More
            // dots would need smaller steps.
            r.Color = Color.FromBytes((byte)(80 + i * 25), (byte)(160 - i * 12), 220);
            item.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            // Ride sets positions local to the belt, from -4.2 to 4.2. Offsets of a sixth space
            // the dots 8.4 / 6 = 1.4 units apart, and a dot half a unit wide reaches 4.45, just
            // inside the belt's end at 4.5.
            motion.StartCoroutine(SampleMotion.Ride(item.Transform, i / 6f));
        }
    }

    /// <summary>Six dots turning round a centre between the square and the panel.</summary>
    static void BuildWheel()
    {
        var wheel = new GameObject("wheel");
        wheel.Transform.Position = new Vector3(0, -6.3f, 0);
        // Only the parent turns, and the spokes follow as its children, so the routine can start
        // before they exist.
        motion.StartCoroutine(SampleMotion.Spin(wheel.Transform));
        var disc = new Sprite(SampleTextures.Disc(), pixelsPerUnit: 64);
        for (int i = 0; i < 6; i++)
        {
            var spoke = new GameObject("spoke" + i, wheel.Transform);
            // Steps of 60 degrees: spoke 1 lands at about (0.325, 0.563) on the circle of radius
            // 0.65.
            float a = i * MathF.Tau / 6;
            spoke.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.65f, MathF.Sin(a) * 0.65f, 0);
            spoke.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1);
            var r = spoke.AddComponent<SpriteRenderer>();
            r.Sprite = disc;
            r.Color = Color.FromBytes(250, (byte)(150 + i * 15), 60);
        }
    }

    /// <summary>
    /// Returns the transform that the screen parts are parented to. The render mode keeps its
    /// default here, unlike the world panel, which sets WorldSpace.
    /// </summary>
    static Transform BuildCanvas()
    {
        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        return canvasGo.Transform;
    }

    static void BuildTitleAndLines(Transform root)
    {
        var title = NewLabel("title", root, "UI sample", 56, Color.White);
        Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(1000, 80), new Vector2(0, -30));
        title.Alignment = TextAnchor.MiddleCenter;

        for (int i = 0; i < Lines.Length; i++)
        {
            var back = new GameObject("line" + i, root, true);
            // Rows are 64 high and 72 apart, leaving gaps of 8. The tenth starts at -130 - 9 * 72
            // = -778 and ends at -842, above the buttons at -900.
            Place(back, new Vector2(0.5f, 1), new Vector2(1000, 64), new Vector2(0, -130 - i * 72));
            back.AddComponent<Image>().Color = i % 2 == 0 ? Color.FromBytes(255, 255, 255, 40) : Color.FromBytes(255, 255, 255, 20);
            var l = NewLabel("Text", back.Transform, Lines[i], 40, Color.White);
            l.Font = Font.ForLanguage(i);
            l.RectTransform!.Stretch(16, 0, 16, 0);
            // Arabic reads from right to left, so its line starts at the right edge.
            l.Alignment = i == 7 ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            l.Wrap = false;
        }
    }

    /// <summary>Normal, pressed (a button whose resting look is the pressed one) and disabled.</summary>
    static void BuildButtons(Transform root)
    {
        string[] looks = { "Normal", "Pressed", "Disabled" };
        for (int i = 0; i < 3; i++)
        {
            var bgo = new GameObject("button" + i, root, true);
            // Centres at -340, 0 and 340 with a width of 300 leave 40 between neighbours.
            Place(bgo, new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(-340 + i * 340, -900));
            bgo.AddComponent<Image>().Color = Color.FromBytes(90, 170, 90);
            var b = bgo.AddComponent<Button>();
            b.PressedColor = Color.FromBytes(150, 150, 150);
            b.DisabledColor = Color.FromBytes(170, 170, 170, 160);
            var bl = NewLabel("Text", bgo.Transform, looks[i], 40, Color.White);
            bl.RectTransform!.Stretch();
            bl.Alignment = TextAnchor.MiddleCenter;
            // PressedColor has to be set before it is copied here, and ApplyLook follows so that
            // the look is redone with the new resting colour.
            if (i == 1) { b.NormalColor = b.PressedColor; b.ApplyLook(); }
            // The label is a separate graphic from the button's image, so it gets its dimmed
            // colour by hand.
            if (i == 2) { b.Interactable = false; bl.Color = Color.FromBytes(75, 75, 75); }
        }
    }

    static void BuildBars(Transform root)
    {
        var barBack = new GameObject("barBack", root, true);
        Place(barBack, new Vector2(0.5f, 1), new Vector2(900, 50), new Vector2(0, -1060));
        barBack.AddComponent<Image>().Color = Color.FromBytes(30, 30, 30, 200);
        var bar = new GameObject("bar", barBack.Transform, true);
        // The inset of 4 leaves 892 × 42 inside the back, so a fill of 0.65 covers about 580
        // units.
        bar.RectTransform!.Stretch(4, 4, 4, 4);
        var barImg = bar.AddComponent<Image>();
        barImg.Color = Color.FromBytes(250, 200, 40);
        barImg.Type = ImageType.Filled;
        barImg.FillMethod = FillMethod.Horizontal;
        barImg.FillAmount = 0.65f;

        var radial = new GameObject("radial", root, true);
        Place(radial, new Vector2(0.5f, 1), new Vector2(160, 160), new Vector2(-360, -1220));
        var ri = radial.AddComponent<Image>();
        ri.Color = Color.FromBytes(80, 200, 255);
        ri.Type = ImageType.Filled;
        ri.FillMethod = FillMethod.Radial360;
        ri.FillOrigin = 2;
        // Three tenths of a full circle, a sector of 108 degrees.
        ri.FillAmount = 0.3f;
    }

    /// <summary>The coin, plain and greyed, and a greyed label.</summary>
    static void BuildIcons(Transform root)
    {
        // May be null when the picture is absent. Both images then stay without a sprite and take
        // a flat orange instead, so the row still shows something.
        var icon = Resources.TryLoad<Sprite>("Icon/coin");
        for (int i = 0; i < 2; i++)
        {
            var ic = new GameObject(i == 0 ? "icon" : "iconGrey", root, true);
            Place(ic, new Vector2(0.5f, 1), new Vector2(160, 160), new Vector2(-60 + i * 220, -1220));
            var img = ic.AddComponent<Image>();
            img.Sprite = icon;
            img.PreserveAspect = true;
            if (icon == null) img.Color = Color.FromBytes(250, 180, 40);
            if (i == 1) img.Material = Material.Find(BuiltinShaders.GreyName)!;
        }
        var greyBack = new GameObject("greyBack", root, true);
        // Centred on the pictures beside it: 70 high from -1265 and 160 high from -1220 both have
        // their middle at -1300.
        Place(greyBack, new Vector2(0.5f, 1), new Vector2(200, 70), new Vector2(380, -1265));
        greyBack.AddComponent<Image>().Color = Color.FromBytes(30, 30, 30, 220);
        var greyLabel = NewLabel("greyText", greyBack.Transform, "grey", 40, Color.FromBytes(250, 180, 40));
        greyLabel.RectTransform!.Stretch();
        greyLabel.Material = Material.Find(BuiltinShaders.GreyName)!;
        greyLabel.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>Seconds ticked by a routine and the frame number, along the bottom edge.</summary>
    static void BuildCounter(Transform root)
    {
        // The text starts empty because Count writes it on every frame it runs.
        var label = NewLabel("counter", root, "", 32, Color.White);
        label.Alignment = TextAnchor.MiddleCenter;
        var rt = label.RectTransform!;
        // Anchor and pivot are both at the bottom centre, so the offset of 4 lifts the label off
        // the lower edge. Place cannot be used, as it fixes the pivot at the top.
        rt.SetAnchor(new Vector2(0.5f, 0), new Vector2(1000, 44), new Vector2(0.5f, 0));
        rt.AnchoredPosition = new Vector2(0, 4);
        motion.StartCoroutine(SampleMotion.Count(label));
    }

    /// <summary>
    /// Sets only what all labels share. Font, alignment and rectangle are left to the caller, which
    /// needs the returned label for them.
    /// </summary>
    static Label NewLabel(string name, Transform parent, string text, int size, Color color)
    {
        var go = new GameObject(name, parent, true);
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        return l;
    }

    /// <summary>
    /// The pivot is the top centre, so position gives the middle of the top edge. With an anchor of
    /// (0.5, 1), a y of -900 puts that edge 900 units below the top of the parent. The object must
    /// have a RectTransform.
    /// </summary>
    static void Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = go.RectTransform!;
        rt.SetAnchor(anchor, size, new Vector2(0.5f, 1));
        rt.AnchoredPosition = position;
    }
}
