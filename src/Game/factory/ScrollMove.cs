using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// Camera drag over the column: the camera follows a vertical drag past 0.8 units, keeps momentum after
/// the release and bounces back from the limits; a fast sideways move to the right speeds up the belts.
/// On the desktop the mouse drags exactly as a finger does, and the wheel scrolls with the same limits.
/// With reduced motion (<see cref="GameOptions.reducedMotionOn"/>) a release stops the camera where it is
/// and the limits hold at once, without momentum or bounce.
/// </summary>
public class ScrollMove : Component
{
    public const int BounceTweenId = 998;

    public float dragMinY, dragMaxY;
    public Vector2 touchWorldPos, preTouchWorldPos;
    public float dragOffsetY = 0.8f;
    public float accelerateOffsetX = 0.08f;
    public bool accelerateX;
    public float dragXscale = 5f;
    public float maxAccelerateX = 5f;
    public float curDragOffsetY;
    public float deltaY, deltaX;
    public bool isDrag;
    public bool autoMove;
    public int moveDir = 1;
    public float autoMoveSpeed = 10f;
    public float scaleSpeed = 0.5f;
    public float maxSpeed = 2f;
    public Tween? seqTween;
    public Camera? mainCamera;
    public Transform? mainCameraTr;
    public Camera? otherCamera;
    /// <summary>World units the camera moves per wheel notch.</summary>
    public float wheelStep = 0.9f;
    bool touching;
    /// <summary>The press began on a line panel's control: only a vertical drag takes it over.</summary>
    bool pressOnPanel;
    BeltScroll? column;

    protected override void Awake()
    {
        mainCamera ??= Camera.Main;
        mainCameraTr = mainCamera?.Transform;
        column = GetComponent<BeltScroll>();
    }

    protected override void OnCloned(Component original) => seqTween = null;

    float cameraY => mainCameraTr?.Position.Y ?? 0;

    void setCameraY(float y)
    {
        if (mainCameraTr == null) return;
        var p = mainCameraTr.Position;
        mainCameraTr.Position = new Vector3(p.X, y, p.Z);
    }

    public void init(float dragMinY, float dragMaxY, float curPosY)
    {
        this.dragMinY = dragMinY;
        this.dragMaxY = dragMaxY;
        if (mainCameraTr != null)
        {
            var z = mainCameraTr.Position.Z;
            mainCameraTr.Position = new Vector3(0, curPosY, z);
        }
        (column ?? BeltScroll.getInst())?.checkInCameraView(cameraY);
    }

    Vector2 toWorld(Vector2 screen)
    {
        var cam = otherCamera ?? mainCamera;
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    protected override void Update()
    {
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        if (gm == null || !gm.canControl) return;
        var col = column ?? BeltScroll.getInst();

        if (Input.PointerDown && (!Input.PointerCapturedByUI || Input.PointerOnWorldUI)) press();
        if (touching && Input.PointerHeld) follow(col);
        if (touching && Input.PointerUp) release(col, gm);
        if (autoMove) glide(col);
        float wheel = Input.WheelDelta;
        if (wheel != 0 && !touching) scrollWheel(col, wheel);
    }

    /// <summary>The finger went down: a bounce in progress ends where it was going, a new drag begins.</summary>
    void press()
    {
        touching = true;
        // A press on a line panel's control stays the control's unless it turns into a vertical drag.
        pressOnPanel = Input.PointerCapturedByUI;
        if (seqTween != null)
        {
            Log.Info(">>>>>>>>>>>>>>>>>kill");
            Tween.Kill(BounceTweenId, true);
            seqTween = null;
        }
        checkOutline(false);
        var p = toWorld(Input.PointerPosition);
        preTouchWorldPos = touchWorldPos = p;
        isDrag = false;
        autoMove = false;
        curDragOffsetY = 0;
    }

    /// <summary>The finger moved: up and down past the threshold moves the camera, sideways speeds up the belts.</summary>
    void follow(BeltScroll? col)
    {
        var p = toWorld(Input.PointerPosition);
        touchWorldPos = p;
        deltaY = p.Y - preTouchWorldPos.Y;
        deltaX = (p.X - preTouchWorldPos.X) * dragXscale;
        if (MathF.Abs(deltaX) > maxAccelerateX) deltaX = maxAccelerateX;
        curDragOffsetY += deltaY;
        if (MathF.Abs(curDragOffsetY) > dragOffsetY && !isDrag)
        {
            isDrag = true;
            if (pressOnPanel)
            {
                UiSystem.Instance.CancelPress();
                pressOnPanel = false;
            }
        }
        if (isDrag) moveCamera(col, cameraY - deltaY);
        preTouchWorldPos = touchWorldPos;
        if (pressOnPanel) return;
        if (deltaX > accelerateOffsetX)
        {
            accelerateX = true;
            col?.touchAccelerate(deltaX, touchWorldPos + new Vector2(0, cameraY));
        }
        else if (accelerateX)
        {
            col?.touchAccelerate(0, touchWorldPos);
        }
    }

    /// <summary>The finger lifted: the acceleration ends (a counted drag), a vertical drag glides on.</summary>
    void release(BeltScroll? col, GameMgr gm)
    {
        touching = false;
        if (accelerateX)
        {
            col?.touchAccelerate(-1, touchWorldPos);
            gm.dragNum += 1;
        }
        if (isDrag && GameOptions.ofGame.reducedMotionOn)
        {
            autoMove = false;
            checkOutline(false);
        }
        else if (isDrag)
        {
            autoMove = true;
            moveDir = deltaY > 0 ? -1 : 1;
            deltaY = MathF.Min(MathF.Abs(deltaY) * scaleSpeed, maxSpeed);
        }
    }

    /// <summary>The glide after a drag slows down by <see cref="autoMoveSpeed"/> a second until it stops.</summary>
    void glide(BeltScroll? col)
    {
        if (deltaY <= 0) { autoMove = false; return; }
        deltaY -= Time.DeltaTime * autoMoveSpeed;
        moveCamera(col, cameraY + deltaY * moveDir);
    }

    /// <summary>The wheel moves the column like a short drag: the same limits and the same bounce.</summary>
    void scrollWheel(BeltScroll? col, float wheel)
    {
        if (seqTween != null)
        {
            Tween.Kill(BounceTweenId, true);
            seqTween = null;
        }
        autoMove = false;
        deltaY = wheel * wheelStep;
        moveCamera(col, cameraY + deltaY);
    }

    void moveCamera(BeltScroll? col, float y)
    {
        setCameraY(y);
        col?.checkInCameraView(cameraY);
        checkOutline(true);
    }

    /// <summary>Keeps the camera within its limits: softly with a bounce, or at once.</summary>
    public void checkOutline(bool soft)
    {
        if (GameOptions.ofGame.reducedMotionOn) soft = false;
        float y = cameraY;
        if (soft)
        {
            if (y < dragMinY)
            {
                autoMove = false;
                bounce(dragMinY - MathF.Abs(deltaY), dragMinY);
            }
            else if (y > dragMaxY)
            {
                bounce(dragMaxY + MathF.Abs(deltaY), dragMaxY);
                autoMove = false;
            }
            return;
        }
        if (y < dragMinY) { autoMove = false; setCameraY(dragMinY); }
        else if (y > dragMaxY) { setCameraY(dragMaxY); autoMove = false; }
    }

    /// <summary>
    /// Moves the camera by <paramref name="lines"/> line heights (positive is up), within the limits at
    /// once: the keyboard's line-by-line scrolling. Nothing happens while the column cannot be dragged.
    /// </summary>
    public void stepLines(int lines)
    {
        var gm = GameMgr.hasInst ? GameMgr.getInst() : null;
        if (gm == null || !gm.canControl || touching || lines == 0) return;
        if (seqTween != null)
        {
            Tween.Kill(BounceTweenId, true);
            seqTween = null;
        }
        autoMove = false;
        setCameraY(Math.Clamp(cameraY + lines * LineGeometry.GapH, dragMinY, dragMaxY));
        (column ?? BeltScroll.getInst())?.checkInCameraView(cameraY);
    }

    /// <summary>
    /// Moves the camera (within its limits, at once) so that a control at <paramref name="screen"/> (pixels,
    /// y down) stands between <paramref name="top"/> pixels from the top and <paramref name="bottom"/> pixels
    /// from the bottom: the column follows the keyboard focus.
    /// </summary>
    public void keepInView(Rect screen, float top, float bottom)
    {
        if (mainCamera == null || touching || Screen.Height <= 0) return;
        float free = Screen.Height - top - bottom;
        float dy;
        if (screen.Height > free || screen.Y < top) dy = screen.Y - top;
        else if (screen.YMax > Screen.Height - bottom) dy = screen.YMax - (Screen.Height - bottom);
        else return;
        float unitsPerPixel = 2 * mainCamera.OrthographicSize / Screen.Height;
        if (seqTween != null)
        {
            Tween.Kill(BounceTweenId, true);
            seqTween = null;
        }
        autoMove = false;
        // a control above the view (dy < 0) needs the camera higher: world y runs up
        setCameraY(Math.Clamp(cameraY - dy * unitsPerPixel, dragMinY, dragMaxY));
        (column ?? BeltScroll.getInst())?.checkInCameraView(cameraY);
    }

    void bounce(float over, float limit)
    {
        if (mainCameraTr == null) return;
        var tr = mainCameraTr;
        var seq = Tween.Sequence()
            .Append(tr.TweenMoveY(over, 0.45f).SetEase(Ease.InSine))
            .Append(tr.TweenMoveY(limit, 0.35f).SetEase(Ease.OutSine))
            .OnComplete(() => setCameraY(limit))
            .SetId(BounceTweenId);
        seqTween = seq;
    }
}

/// <summary>Maps a scroll view's content position to the camera height: 97 at the top, 0 at the bottom.</summary>
public class DropCameraScroll : Component
{
    public float D = 24542f;
    public float MaxTop = 97f;
    public float NormalTop = 0f;
    public float T;
    public ScrollRect? scroll;

    protected override void Awake()
    {
        T = MaxTop - NormalTop;
        scroll ??= GetComponent<ScrollRect>();
        scroll?.OnValueChanged.AddListener(onScroll);
    }

    void onScroll(Vector2 _) => apply(scroll?.Content?.AnchoredPosition.Y ?? 0);

    /// <summary>Puts the camera at the height for content position <paramref name="contentY"/>.</summary>
    public void apply(float contentY)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        float a = contentY / D;
        cam.Transform.Position = new Vector3(0, NormalTop + T * (1 - a * a), 0);
    }
}
