using System.Collections;
using System.Numerics;
using Beltworks.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Beltworks.App;

/// <summary>
/// A small scene that exercises the engine until the game's own scenes open by default: dots moving
/// along a belt, a spinning wheel of dots, and a counter that a coroutine ticks every second.
/// It is drawn by <see cref="Draw"/>, a few raw shapes in the window host's after-render hook.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var root = new GameObject("Demo");
        root.AddComponent<DemoTitle>();

        for (int i = 0; i < 8; i++)
        {
            var item = new GameObject("item" + i, root.Transform);
            var mover = item.AddComponent<DemoBeltMover>();
            mover.Offset = i / 8f;
            var dot = item.AddComponent<DemoDot>();
            dot.Radius = 14;
            dot.Colour = new Color((byte)(80 + i * 20), (byte)(160 - i * 10), (byte)220, (byte)255);
        }

        var wheel = new GameObject("wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(270, 600, 0);
        wheel.AddComponent<DemoSpin>();
        for (int i = 0; i < 6; i++)
        {
            var spoke = new GameObject("spoke" + i, wheel.Transform);
            float a = i * MathF.Tau / 6;
            spoke.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 110, MathF.Sin(a) * 110, 0);
            var dot = spoke.AddComponent<DemoDot>();
            dot.Radius = 18;
            dot.Colour = new Color((byte)250, (byte)(150 + i * 15), (byte)60, (byte)255);
        }
    }

    /// <summary>Draws the demo objects. Positions are pixels of a 540×960 page, scaled and centred in the window.</summary>
    public static void Draw()
    {
        if (SceneManager.ActiveSceneName != Name) return;
        int w = Screen.Width, h = Screen.Height;
        float unit = MathF.Min(w / 540f, h / 960f);
        var origin = new Vector2((w - 540 * unit) / 2, (h - 960 * unit) / 2);

        RL.DrawRectangle((int)origin.X, (int)(origin.Y + 288 * unit), (int)(540 * unit), (int)(24 * unit), new Color(90, 96, 110, 255));
        foreach (var dot in GameObject.FindAll<DemoDot>())
        {
            var p = dot.Transform.Position;
            RL.DrawCircleV(origin + new Vector2(p.X, p.Y) * unit, dot.Radius * unit, dot.Colour);
        }
        var title = GameObject.FindAll<DemoTitle>().FirstOrDefault();
        if (title != null)
        {
            int size = (int)(40 * unit);
            int tw = RL.MeasureText("Beltworks", size);
            RL.DrawText("Beltworks", (w - tw) / 2, (int)(origin.Y + 96 * unit), size, new Color(40, 44, 60, 255));
            var line = $"ticks {title.Ticks}   frame {Time.FrameCount}";
            int small = (int)(22 * unit);
            RL.DrawText(line, (w - RL.MeasureText(line, small)) / 2, (int)(origin.Y + 96 * unit + size * 1.4f), small, new Color(70, 76, 96, 255));
            if (Input.PointerHeld)
            {
                var m = Input.PointerPosition;
                RL.DrawCircleLines((int)m.X, (int)m.Y, 24 * unit, new Color(220, 60, 60, 255));
            }
        }
    }
}

/// <summary>A round shape of the demo.</summary>
public sealed class DemoDot : Component
{
    public float Radius = 10;
    public Color Colour = new(0, 0, 0, 255);
}

/// <summary>Moves its object left to right along the demo belt, wrapping around.</summary>
public sealed class DemoBeltMover : Component
{
    public float Offset;
    public float Speed = 0.15f;

    protected override void Update()
    {
        float x = (Offset + Time.GameTime * Speed) % 1f;
        Transform.LocalPosition = new Vector3(x * 600 - 30, 300 - 18, 0);
    }
}

/// <summary>Turns its object.</summary>
public sealed class DemoSpin : Component
{
    public float DegreesPerSecond = 60;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + DegreesPerSecond * Time.DeltaTime);
    }
}

/// <summary>Counts seconds with a coroutine.</summary>
public sealed class DemoTitle : Component
{
    public int Ticks;

    protected override void Start() => StartCoroutine(Tick());

    IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            Ticks++;
        }
    }
}
