using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Lays out every active canvas into window pixels, keeps the draw order the host follows,
/// and routes the pointer: presses on the topmost element that catches them (buttons,
/// held-button events, the joystick), otherwise through the camera's ray to the nearest
/// collider whose object handles presses.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiRect> _drawOrder = new();
    // The live canvases in registry order, their sort keys, and the canvases in drawing order.
    private Canvas[] _canvases = Array.Empty<Canvas>();
    private SortKey[] _keys = Array.Empty<SortKey>();
    private Canvas[] _ordered = Array.Empty<Canvas>();
    private Button? _pressedButton;
    private PointerEvents? _pressedEvents;
    private Joystick? _dragged;
    private UiRect? _dragRect;
    private Button? _hovered;
    private int _layoutFrame = -1;

    private readonly Comparison<SortKey> _canvasOrder;

    /// <summary>
    /// What the drawing order of a canvas is decided by, copied out of it, so the sort compares
    /// small values side by side instead of reading two canvases for every comparison (a
    /// battle sorts thousands of health bars every frame). Order is the canvas's place in the
    /// registry's list, which also finds the canvas again.
    /// </summary>
    private struct SortKey
    {
        public CanvasMode Mode;
        public int SortOrder;
        public float SortDistance;
        public int Order;
    }

    internal UiSystem(World world)
    {
        _world = world;
        // Made once: the host lays out every frame, and a steady frame allocates nothing.
        _canvasOrder = CompareCanvases;
    }

    /// <summary>World-space canvases first, far to near; then screen canvases by sort order.</summary>
    private int CompareCanvases(SortKey a, SortKey b)
    {
        if (a.Mode != b.Mode) return a.Mode == CanvasMode.World ? -1 : 1;
        // A world panel of a higher order (a unit's menu) stays over every lower one (the
        // health bars), however near the camera those stand.
        if (a.Mode == CanvasMode.World && a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        // Without a camera every distance is 0, so the panels fall through to the ties below.
        if (a.Mode == CanvasMode.World && a.SortDistance != b.SortDistance) return b.SortDistance.CompareTo(a.SortDistance);
        return a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order);
    }

    /// <summary>Elements in the order the host draws them (later on top).</summary>
    public IReadOnlyList<UiRect> DrawOrder => _drawOrder;

    /// <summary>Room in the layout's lists for canvases built ahead by a pool (see <see cref="World.Prewarm"/>).</summary>
    internal void ReserveCanvases(int more) => _world.Reserve(this, more, static (ui, held) => ((UiSystem)ui).MakeRoomForCanvases(held));

    /// <summary>The frame's canvas arrays sized for what stands and what was built ahead, with the slack a list would keep.</summary>
    private void MakeRoomForCanvases(int held)
    {
        var size = World.RoomFor(_world.Registry<Canvas>().Count, held);
        if (_canvases.Length < size) ResizeCanvasArrays(size);
    }

    private void ResizeCanvasArrays(int size)
    {
        Array.Resize(ref _canvases, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _ordered, size);
    }

    /// <summary>Room in the drawing order for rectangles built ahead by a pool.</summary>
    internal void ReserveRects(int more) => _world.Reserve(_drawOrder, more);

    /// <summary>The pointer is over an element that catches presses (as of the last layout).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The smallest scale: the interface's smallest text (16 reference units) stays at 12 px or more.</summary>
    public const float MinimumScale = 0.75f;
    /// <summary>The largest scale, so a very large screen does not get a poster-sized interface.</summary>
    public const float MaximumScale = 2f;
    /// <summary>
    /// The smallest area, in reference units, that every screen of the game is laid out to
    /// fit: the scale never grows so far that the window holds less than this.
    /// </summary>
    public static readonly Vector2 MinimumArea = new(1200, 560);

    /// <summary>
    /// The player's own factor on top of the window's (1 = as designed). It is kept within
    /// what the window holds and what keeps text readable, so it may have less effect than asked.
    /// </summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>Window pixels per reference unit of the screen canvases.</summary>
    public float ScreenScale { get; private set; } = 1f;

    /// <summary>The area screen canvases are laid out in: the whole window.</summary>
    public ScreenRect ScreenArea { get; private set; } = new(0, 0, 1280, 720);

    /// <summary>
    /// Window pixels per reference unit for a window of the given size. A 16:9 window shows
    /// the 1280 x 720 reference exactly; any other shape gets the scale at which the
    /// reference fits, kept at or above <see cref="MinimumScale"/> and small enough that
    /// <see cref="MinimumArea"/> still fits, and the interface anchors to the window's own
    /// edges instead of shrinking into a centred box.
    /// </summary>
    public static float ScaleFor(Vector2 screen, float interfaceScale = 1f)
    {
        if (!(screen.X > 0f && screen.Y > 0f)) return 1f;
        var fit = MathF.Min(screen.X / Canvas.ReferenceSize.X, screen.Y / Canvas.ReferenceSize.Y);
        var room = MathF.Min(screen.X / MinimumArea.X, screen.Y / MinimumArea.Y);
        var factor = float.IsFinite(interfaceScale) && interfaceScale > 0f ? interfaceScale : 1f;
        var s = MathF.Min(MathF.Min(fit * factor, room), MaximumScale);
        // Below the smallest supported window, readable text wins over fitting.
        return MathF.Max(s, MinimumScale);
    }

    /// <summary>Lays out every active canvas for the current window size and camera.</summary>
    public void Layout()
    {
        var screen = _world.Input.ScreenSize;
        _layoutFrame++;
        _drawOrder.Clear();
        var s = ScaleFor(screen, InterfaceScale);
        ScreenScale = s;
        ScreenArea = new ScreenRect(0f, 0f, screen.X, screen.Y);

        var n = 0;
        foreach (var c in _world.Registry<Canvas>())
        {
            if (n == _canvases.Length) ResizeCanvasArrays(Math.Max(16, n * 2));
            _canvases[n++] = c;
        }
        var cam = Camera.Main;
        // Distances worked out once per canvas, not twice per comparison: a battle sorts a
        // thousand health bars every frame.
        var eye = cam?.Transform.Position ?? Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var c = _canvases[i];
            var distance = c.Mode == CanvasMode.World && cam != null ? Vector3.DistanceSquared(eye, c.Transform.Position) : 0f;
            _keys[i] = new SortKey { Mode = c.Mode, SortOrder = c.SortOrder, SortDistance = distance, Order = i };
        }
        _keys.AsSpan(0, n).Sort(_canvasOrder);
        for (var i = 0; i < n; i++) _ordered[i] = _canvases[_keys[i].Order];

        var viewProjection = cam?.ViewProjection(screen) ?? Matrix4x4.Identity;
        for (var ci = 0; ci < n; ci++)
        {
            var canvas = _ordered[ci];
            var obj = canvas.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            ScreenRect root;
            float scale;
            if (canvas.Mode == CanvasMode.Screen)
            {
                root = ScreenArea;
                scale = s;
            }
            else
            {
                if (cam == null) continue;
                var p = Camera.WorldToScreen(obj.Transform.Position + canvas.WorldOffset, screen, viewProjection);
                if (p.Z <= 0f) continue;
                scale = s * canvas.WorldScale;
                var r = obj.GetComponent<UiRect>();
                var size = (r?.Size ?? new Vector2(100, 100)) * scale;
                var pivot = r?.Pivot ?? new Vector2(0.5f, 0.5f);
                root = new ScreenRect(p.X - size.X * pivot.X, p.Y - size.Y * pivot.Y, size.X, size.Y);
                if (canvas.KeepInsideWindow && root.Max.X > 0f && root.X < screen.X && root.Max.Y > 0f && root.Y < screen.Y)
                    root = new ScreenRect(Math.Clamp(root.X, 0f, MathF.Max(0f, screen.X - size.X)), Math.Clamp(root.Y, 0f, MathF.Max(0f, screen.Y - size.Y)), size.X, size.Y);
                if (r != null)
                {
                    r.ScreenRect = root;
                    r.Scale = scale;
                    r.Canvas = canvas;
                    r.LayoutFrame = _layoutFrame;
                    _drawOrder.Add(r);
                }
                LayoutChildren(obj, root, scale, canvas);
                continue;
            }
            var own = obj.GetComponent<UiRect>();
            if (own != null)
            {
                own.ScreenRect = root;
                own.Scale = scale;
                own.Canvas = canvas;
                own.LayoutFrame = _layoutFrame;
                _drawOrder.Add(own);
            }
            LayoutChildren(obj, root, scale, canvas);
        }
        // After every screen canvas, so the panels to keep clear of have this frame's places.
        for (var ci = 0; ci < n; ci++)
        {
            var canvas = _ordered[ci];
            if (canvas.Mode == CanvasMode.World && canvas.KeepClearOf is { Count: > 0 }) KeepClear(canvas, screen);
        }
        // Nothing is kept alive by the frame's lists after the frame.
        Array.Clear(_canvases, 0, n);
        Array.Clear(_ordered, 0, n);
        RefreshHover();
    }

    /// <summary>
    /// Moves a laid-out world canvas off the screen panels it must keep clear of: of the places
    /// beside each panel's edges (and the canvas's own place), the nearest that lies in the
    /// window and under none of them.
    /// </summary>
    private void KeepClear(Canvas canvas, Vector2 screen)
    {
        var r = canvas.SceneObject.GetComponent<UiRect>();
        if (r == null || r.LayoutFrame != _layoutFrame || !canvas.SceneObject.ActiveInHierarchy) return;
        var at = r.ScreenRect;
        if (at.Max.X <= 0f || at.X >= screen.X || at.Max.Y <= 0f || at.Y >= screen.Y) return;
        var obstacles = canvas.KeepClearOf!;
        var gap = canvas.KeepClearGap * r.Scale;
        if (!Blocked(at, obstacles, gap)) return;
        var best = at;
        var bestDistance = float.MaxValue;
        // Candidate edges: index -1 is the canvas's own coordinate; 2i and 2i+1 are beside obstacle i.
        for (var xi = -1; xi < obstacles.Count * 2; xi++)
        {
            if (!CandidateEdge(obstacles, xi, at.X, at.Width, gap, horizontal: true, out var x)) continue;
            for (var yi = -1; yi < obstacles.Count * 2; yi++)
            {
                if (!CandidateEdge(obstacles, yi, at.Y, at.Height, gap, horizontal: false, out var y)) continue;
                if (x < 0f || y < 0f || x + at.Width > screen.X || y + at.Height > screen.Y) continue;
                var distance = (x - at.X) * (x - at.X) + (y - at.Y) * (y - at.Y);
                if (distance >= bestDistance) continue;
                var place = new ScreenRect(x, y, at.Width, at.Height);
                if (Blocked(place, obstacles, gap)) continue;
                best = place;
                bestDistance = distance;
            }
        }
        if (bestDistance == float.MaxValue) return;
        Shift(canvas.SceneObject, best.X - at.X, best.Y - at.Y);
    }

    private bool CandidateEdge(IReadOnlyList<UiRect> obstacles, int index, float own, float length, float gap, bool horizontal, out float at)
    {
        at = own;
        if (index < 0) return true;
        var o = obstacles[index / 2];
        if (!IsLaidOut(o)) return false;
        var rect = o.ScreenRect;
        var (min, max) = horizontal ? (rect.X, rect.Max.X) : (rect.Y, rect.Max.Y);
        at = index % 2 == 0 ? min - gap - length : max + gap;
        return true;
    }

    private bool Blocked(ScreenRect place, IReadOnlyList<UiRect> obstacles, float gap)
    {
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!IsLaidOut(o)) continue;
            var b = o.ScreenRect;
            if (place.X < b.Max.X + gap && place.Max.X > b.X - gap && place.Y < b.Max.Y + gap && place.Max.Y > b.Y - gap) return true;
        }
        return false;
    }

    /// <summary>Moves an element laid out this frame, and everything laid out inside it, by the given pixels.</summary>
    private void Shift(SceneObject o, float dx, float dy)
    {
        var r = o.GetComponent<UiRect>();
        if (r != null && r.LayoutFrame == _layoutFrame)
            r.ScreenRect = new ScreenRect(r.ScreenRect.X + dx, r.ScreenRect.Y + dy, r.ScreenRect.Width, r.ScreenRect.Height);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() == null) Shift(child, dx, dy);
        }
    }

    private void LayoutNode(SceneObject o, ScreenRect parent, float scale, Canvas canvas)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<Canvas>() != null) return; // a nested canvas lays itself out
        var rect = parent;
        var r = o.GetComponent<UiRect>();
        if (r != null)
        {
            scale = r.ScaleIn(parent, scale);
            rect = r.Compute(parent, scale);
            r.ScreenRect = rect;
            r.Scale = scale;
            r.Canvas = canvas;
            r.LayoutFrame = _layoutFrame;
            _drawOrder.Add(r);
        }
        LayoutChildren(o, rect, scale, canvas);
    }

    private void LayoutChildren(SceneObject o, ScreenRect rect, float scale, Canvas canvas)
    {
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) LayoutNode(t.GetChild(i).SceneObject, rect, scale, canvas);
    }

    /// <summary>Whether an element was part of the last layout (shown on screen).</summary>
    public bool IsLaidOut(UiRect r) => r.LayoutFrame == _layoutFrame && r.SceneObject.ActiveInHierarchy;

    private static bool CatchesPointer(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            if (c is Image { RaycastTarget: true } or Button or PointerEvents or Joystick { Shown: true }) return true;
        }
        return false;
    }

    /// <summary>The topmost element under a window point that catches presses.</summary>
    public UiRect? HitTest(Vector2 point)
    {
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var r = _drawOrder[i];
            if (!r.SceneObject.ActiveInHierarchy) continue;
            if (r.ScreenRect.Contains(point) && CatchesPointer(r.SceneObject)) return r;
        }
        return null;
    }

    private static T? FindHandler<T>(SceneObject start) where T : Behaviour
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() != null && o.GetComponent<T>() == null) return null;
            var h = o.GetComponent<T>();
            if (h != null && h.IsLive) return h;
        }
        return null;
    }

    private void RefreshHover()
    {
        var pos = _world.Input.PointerPosition;
        var hit = pos.X >= 0 ? HitTest(pos) : null;
        IsPointerOverUi = hit != null;
        var b = hit == null ? null : FindHandler<Button>(hit.SceneObject);
        if (b != _hovered)
        {
            if (_hovered != null) _hovered.Hovered = false;
            _hovered = b;
            if (b != null) b.Hovered = true;
        }
    }

    internal void ProcessInput()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        var active = input.PointerPressed || input.PointerReleased || input.PointerHeld || pos.X >= 0;
        if (!active)
        {
            // Out of the window the pointer is over nothing; without this the last answer stuck.
            IsPointerOverUi = false;
            if (_hovered != null) _hovered.Hovered = false;
            _hovered = null;
            return;
        }
        Layout();

        if (input.PointerPressed)
        {
            var hit = HitTest(pos);
            if (hit != null)
            {
                var obj = hit.SceneObject;
                _pressedButton = FindHandler<Button>(obj);
                if (_pressedButton != null) _pressedButton.Pressed = true;
                _pressedEvents = FindHandler<PointerEvents>(obj);
                if (_pressedEvents != null)
                {
                    _pressedEvents.IsHeld = true;
                    _pressedEvents.Down.Invoke();
                }
                _dragged = FindHandler<Joystick>(obj);
                if (_dragged != null)
                {
                    _dragRect = _dragged.GetComponent<UiRect>();
                    _dragged.IsDragged = true;
                }
            }
            else
            {
                PressScene(pos);
            }
        }

        if (_dragged != null && _dragRect != null && input.PointerHeld && _dragged.IsLive) _dragged.Drag(pos, _dragRect.ScreenRect);

        if (input.PointerReleased)
        {
            if (_pressedButton != null)
            {
                var b = _pressedButton;
                _pressedButton = null;
                b.Pressed = false;
                var hit = HitTest(pos);
                if (hit != null && FindHandler<Button>(hit.SceneObject) == b) b.Click();
            }
            if (_pressedEvents != null)
            {
                var e = _pressedEvents;
                _pressedEvents = null;
                e.IsHeld = false;
                e.Up.Invoke();
            }
            if (_dragged != null)
            {
                _dragged.Release();
                _dragged = null;
                _dragRect = null;
            }
        }
    }

    private void PressScene(Vector2 pos)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var (origin, dir) = cam.ScreenPointToRay(pos, _world.Input.ScreenSize);
        if (!_world.Physics.Raycast(origin, dir, cam.Far, out var hit, HandlesPress)) return;
        var obj = hit.Collider.SceneObject;
        var comps = obj.Components.ToArray();
        foreach (var c in comps)
            if (c.IsLive && c.Hooks.PointerDown) _world.Call(c, "OnPointerDown", static b => b.CallPointerDown());
    }

    private static bool HandlesPress(Collider c)
    {
        var comps = c.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].IsLive && comps[i].Hooks.PointerDown) return true;
        return false;
    }

    /// <summary>The centre of an element on screen, for tools that press the interface by position.</summary>
    public Vector2 ScreenCenterOf(UiRect r)
    {
        Layout();
        return r.ScreenRect.Center;
    }
}
