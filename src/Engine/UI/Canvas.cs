using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The root of a UI tree. Its children with a <see cref="UiRect"/> are laid out in a canvas of
/// <see cref="ReferenceSize"/> units stretched to the window: the scale factor blends between matching the
/// window's width and its height (<see cref="MatchHeight"/> 0 = width, 1 = height), so a 1280×720 layout fills a
/// 1280×720 window at scale 1 and a 1920×1080 one at scale 1.5. Canvases draw in ascending <see cref="SortOrder"/>,
/// a higher one over a lower one, and the pointer reaches the higher one first.
/// </summary>
public sealed class Canvas : Component
{
    UiSystem? _system;
    int _sortOrder;
    internal int Stamp;
    Vector2 _lastScreen = new(-1, -1);
    float _lastScale = -1f;

    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public float MatchHeight { get; set; } = 0.5f;
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; _system?.MarkOrderDirty(); }
    }

    /// <summary>Window pixels per canvas unit, as of the last UI pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The canvas area in canvas units, as of the last UI pass.</summary>
    public Vector2 Size { get; private set; } = new(1280, 720);

    protected internal override void OnEffective()
    {
        Engine!.GetOrAddSystem<RenderWorld>();
        _system = Engine.GetOrAddSystem<UiSystem>();
        _system.Add(this);
    }

    protected internal override void OnIneffective()
    {
        _system?.Remove(this);
    }

    /// <summary>Scale factor for a window size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceSize.X <= 0 || ReferenceSize.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float w = MathF.Log2(screen.X / ReferenceSize.X);
        float h = MathF.Log2(screen.Y / ReferenceSize.Y);
        float m = Math.Clamp(MatchHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }

    internal UiFrame Frame(Vector2 screen)
    {
        float s = ScaleFor(screen);
        if (screen != _lastScreen || s != _lastScale)
        {
            _lastScreen = screen;
            _lastScale = s;
            Stamp++;
        }
        ScaleFactor = s;
        Size = screen / s;
        // Canvas units: origin at the window's lower-left corner, +Y up.
        var toScreen = new Matrix3x2(s, 0, 0, -s, 0, screen.Y);
        return new UiFrame(Vector2.Zero, Size, toScreen, Stamp);
    }
}

/// <summary>
/// Lays out, routes the pointer through and draws every canvas. At the start of each frame (before any
/// behaviour step) it updates layout, finds what each pointer is over and delivers pointer down, drag, up and
/// click to the components that handle them; at the end of the frame it draws the canvases into the render
/// world's overlay, under anything else drawn there this frame. The mouse is pointer -1 (left button) unless the
/// pointer is locked for mouse look; every touch is a pointer of its own.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    readonly List<Canvas> _canvases = new();
    bool _orderDirty;
    readonly List<Node> _nodes = new(512);
    readonly List<Pointer> _pointers = new();
    readonly List<Draw2D> _heldCommands = new(64);
    readonly List<(Vector2 p, Color c)> _heldVertices = new(64);
    readonly List<UiSelectable> _selectables = new(64);
    readonly List<bool> _clipStack = new(8);

    public override int Order => 900;

    /// <summary>The mouse is over a UI graphic that catches the pointer (as of this frame's UI pass).</summary>
    public bool PointerOverUi { get; private set; }
    /// <summary>A press began on the UI this frame (mouse or touch): world code should ignore it.</summary>
    public bool PressTakenByUi { get; private set; }
    /// <summary>The mouse button is held in a press that began on the UI (a drag on a pad or slider, not a world drag).</summary>
    public bool PressHeldByUi
    {
        get
        {
            var p = FindPointer(-1);
            return p != null && p.Down && p.Event.PressedRect != null;
        }
    }
    public IReadOnlyList<Canvas> Canvases => _canvases;

    // ---- gamepad navigation ----

    /// <summary>The control the gamepad's A acts on; null until the gamepad moves focus (or after a mouse click).</summary>
    public UiSelectable? Focused { get; private set; }
    /// <summary>Labels of the buttons the gamepad's B presses (the game names its own: "Back", "Close"...), first match wins.</summary>
    public List<string> BackLabels { get; } = new();
    public Color FocusColor { get; set; } = new(1f, 0.85f, 0.2f);
    /// <summary>Seconds before a held direction repeats, then between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatInterval { get; set; } = 0.12f;
    /// <summary>Stick deflection that counts as a direction.</summary>
    public float StickThreshold { get; set; } = 0.5f;
    readonly List<UiSelectable> _focusable = new(64);
    int _heldDirection;
    double _repeatAt;

    struct Node
    {
        public UiRect? Rect;
        public UiGraphic? Graphic;
        public float Alpha;
        public bool Blocks;
        /// <summary>This element cuts its children to its rectangle.</summary>
        public bool OpensClip;
        /// <summary>Closes the clip opened by an earlier node.</summary>
        public bool PopClip;
    }

    sealed class Pointer
    {
        public int Id;
        public bool Down;
        public bool Seen;
        public Vector2 LastDrag;
        public Component? DownTarget, UpTarget, DragTarget, ClickTarget;
        public readonly PointerEvent Event = new();
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>True when the touch (or -1, the mouse) is over a UI graphic that catches the pointer.</summary>
    public bool IsOverUi(int pointerId)
    {
        var input = Engine.Input;
        if (pointerId == -1) return PointerOverUi;
        var touches = input.Touch.Points;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == pointerId) return HitTest(touches[i].Position) != null;
        return false;
    }

    void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Updates every canvas's layout and the flat draw/hit list, in draw order.</summary>
    void Collect()
    {
        SortCanvases();
        _nodes.Clear();
        _selectables.Clear();
        var screen = Engine.Input.ScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var frame = canvas.Frame(screen);
            var rootRect = canvas.GetComponent<UiRect>();
            if (rootRect != null)
            {
                rootRect.Layout(frame);
                frame = rootRect.AsParent();
            }
            var children = canvas.Transform.Children;
            for (int k = 0; k < children.Count; k++)
                Visit(children[k].SceneObject, frame, 1f, true, true);
        }
    }

    void Visit(SceneObject obj, UiFrame parent, float alpha, bool interactable, bool blocks)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Canvas>() != null) return; // a canvas inside another draws on its own
        var group = obj.GetComponent<UiGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha *= group.Opacity;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }
        var rect = obj.GetComponent<UiRect>();
        var frame = parent;
        if (rect != null)
        {
            rect.Layout(parent);
            frame = rect.AsParent();
        }
        var sel = obj.GetComponent<UiSelectable>();
        if (sel != null)
        {
            sel.GroupsAllow = interactable;
            _selectables.Add(sel);
        }
        var g = obj.GetComponent<UiGraphic>();
        bool clip = rect != null && rect.ClipChildren;
        if (rect != null)
            _nodes.Add(new Node { Rect = rect, Graphic = g != null && g.IsActiveAndEnabled ? g : null, Alpha = alpha, Blocks = blocks, OpensClip = clip });
        var children = obj.Transform.Children;
        for (int k = 0; k < children.Count; k++)
            Visit(children[k].SceneObject, frame, alpha, interactable, blocks);
        if (clip) _nodes.Add(new Node { Rect = rect, PopClip = true });
    }

    /// <summary>The topmost UI rectangle whose graphic catches the pointer at a window pixel point, or null.</summary>
    public UiRect? HitTest(Vector2 screenPoint)
    {
        // Walking back from the top, a clip's end comes before its children: count the clips that leave the point out.
        _clipStack.Clear();
        int outside = 0;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.PopClip)
            {
                bool o = !n.Rect!.ContainsScreenPoint(screenPoint);
                _clipStack.Add(o);
                if (o) outside++;
                continue;
            }
            if (n.OpensClip && _clipStack.Count > 0)
            {
                if (_clipStack[^1]) outside--;
                _clipStack.RemoveAt(_clipStack.Count - 1);
            }
            if (outside > 0) continue;
            var g = n.Graphic;
            if (g == null || !g.PointerTarget || !n.Blocks) continue;
            if (n.Rect!.ContainsScreenPoint(screenPoint)) return n.Rect;
        }
        return null;
    }

    /// <summary>
    /// The centre (window pixels) of the visible, usable button or toggle whose text is <paramref name="label"/>
    /// (a button with no text goes by its object name), as of the last UI pass; false when none is on top at its
    /// centre. Scripted clicks use it.
    /// </summary>
    public bool FindClickable(string label, out Vector2 centre)
    {
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            var s = _selectables[i];
            if (s is not (UiButton or UiToggle) || !s.IsInteractable || s.IsDestroyed) continue;
            // A control is known by its text; a button without one by its name.
            var text = TextOf(s);
            if (text != null ? text.Text != label : !(s is UiButton && s.SceneObject.Name == label)) continue;
            var rect = s.GetComponent<UiRect>();
            if (rect == null) continue;
            var c = rect.ScreenCentre;
            var hit = HitTest(c);
            if (hit == null || FindHandler<IPointerClickHandler>(hit) != s) continue;
            centre = c;
            return true;
        }
        centre = default;
        return false;
    }

    public override void BeforeFrame()
    {
        Collect();
        var input = Engine.Input;
        PressTakenByUi = false;
        for (int i = 0; i < _pointers.Count; i++) _pointers[i].Seen = false;

        if (!input.PointerLocked)
        {
            var mouse = input.Mouse;
            var hit = HitTest(mouse.Position);
            PointerOverUi = hit != null;
            Route(GetPointer(-1), mouse.Position, mouse.WasPressed(MouseButton.Left), mouse.IsDown(MouseButton.Left), hit);
        }
        else
        {
            PointerOverUi = false;
            var p = FindPointer(-1);
            if (p != null && p.Down) Route(p, input.Mouse.Position, false, false, null);
        }

        var touches = input.Touch.Points;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = GetPointer(t.Id);
            bool held = t.Phase != TouchPhase.Ended;
            Route(p, t.Position, t.Phase == TouchPhase.Began || (!p.Down && held), held, HitTest(t.Position));
        }
        // A touch that vanished without an end report is released.
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (!p.Seen && p.Id != -1 && p.Down) Route(p, p.Event.ScreenPosition, false, false, null);
        }
        NavigateWithGamepad();
    }

    /// <summary>
    /// Menus by gamepad, for every screen at once: the d-pad or the left stick moves focus to the nearest usable
    /// control on top in that direction (left and right change a focused slider), A presses, B presses the
    /// visible back button. Only while the pointer is free: with mouse look the pad plays the game.
    /// </summary>
    void NavigateWithGamepad()
    {
        var input = Engine.Input;
        var pad = input.Gamepad;
        if (input.PointerLocked) { Focused = null; return; }
        if (input.Mouse.WasPressed(MouseButton.Left)) Focused = null;
        if (!pad.Connected) return;
        if (Focused != null && (!_selectables.Contains(Focused) || !IsFocusable(Focused))) Focused = null;

        int dir = HeldDirection(pad);
        bool fire = false;
        double now = Engine.Clock.UnscaledTimeD;
        if (dir != _heldDirection)
        {
            _heldDirection = dir;
            fire = dir != 0;
            _repeatAt = now + RepeatDelay;
        }
        else if (dir != 0 && now >= _repeatAt)
        {
            fire = true;
            _repeatAt = now + RepeatInterval;
        }
        if (fire) Move(dir);

        if (pad.WasPressed(GamepadButton.South) && Focused != null) Press(Focused);
        if (pad.WasPressed(GamepadButton.East)) PressBack();
    }

    // 1 up, 2 down, 3 left, 4 right.
    int HeldDirection(Gamepad pad)
    {
        if (pad.IsDown(GamepadButton.DPadUp)) return 1;
        if (pad.IsDown(GamepadButton.DPadDown)) return 2;
        if (pad.IsDown(GamepadButton.DPadLeft)) return 3;
        if (pad.IsDown(GamepadButton.DPadRight)) return 4;
        float x = pad.Axis(GamepadAxis.LeftX), y = pad.Axis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return 0;
        // Sticks report down as positive, like the screen.
        return MathF.Abs(y) >= MathF.Abs(x) ? (y < 0 ? 1 : 2) : (x < 0 ? 3 : 4);
    }

    void Move(int dir)
    {
        if (Focused is UiSlider slider && dir >= 3)
        {
            float step = (slider.MaxValue - slider.MinValue) * 0.05f;
            if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
            slider.Value += dir == 4 ? step : -step;
            return;
        }
        CollectFocusable();
        if (_focusable.Count == 0) return;
        if (Focused == null) { Focused = First(); return; }
        var from = Centre(Focused);
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusable.Count; i++)
        {
            var c = _focusable[i];
            if (c == Focused) continue;
            var d = Centre(c) - from; // window pixels, +Y down
            float along = dir switch { 1 => -d.Y, 2 => d.Y, 3 => -d.X, _ => d.X };
            float across = dir <= 2 ? MathF.Abs(d.X) : MathF.Abs(d.Y);
            if (along <= 1f) continue;
            // Straight ahead beats a nearer control off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focused = best;
    }

    /// <summary>The top-left control of the topmost canvas (a pause panel over the screen's own buttons).</summary>
    UiSelectable First()
    {
        var canvas = CanvasOf(_focusable[^1]);
        var best = _focusable[^1];
        var bc = Centre(best);
        for (int i = 0; i < _focusable.Count; i++)
        {
            if (CanvasOf(_focusable[i]) != canvas) continue;
            var c = Centre(_focusable[i]);
            if (c.Y < bc.Y - 1f || MathF.Abs(c.Y - bc.Y) <= 1f && c.X < bc.X) { best = _focusable[i]; bc = c; }
        }
        return best;
    }

    static void Press(UiSelectable s)
    {
        switch (s)
        {
            case UiButton b: b.Click(); break;
            case UiToggle t when t.IsInteractable: t.IsOn = !t.IsOn; break;
        }
    }

    void PressBack()
    {
        if (BackLabels.Count == 0) return;
        CollectFocusable();
        if (_focusable.Count == 0) return;
        UiButton? back = null;
        // B answers the topmost canvas (a pause panel over the screen, even when the focus wandered onto the
        // screen's own buttons): the panel the focus is in first, then the rest of that canvas, then anything.
        var top = CanvasOf(_focusable[^1]);
        if (Focused != null && CanvasOf(Focused) == top)
            for (var t = Focused.Transform.Parent; t != null && back == null; t = t.Parent) back = BackWithin(t);
        back ??= BackWithin(top);
        back ??= BackWithin(null);
        if (back == null) return;
        Focused = null;
        back.Click();
    }

    UiButton? BackWithin(Transform? root)
    {
        for (int l = 0; l < BackLabels.Count; l++)
            for (int i = _focusable.Count - 1; i >= 0; i--)
            {
                if (_focusable[i] is not UiButton b || (root != null && !b.Transform.IsChildOf(root))) continue;
                if (LabelOf(b) == BackLabels[l]) return b;
            }
        return null;
    }

    static Transform? CanvasOf(UiSelectable s) => s.GetComponentInParent<Canvas>()?.Transform;

    void CollectFocusable()
    {
        _focusable.Clear();
        for (int i = 0; i < _selectables.Count; i++)
            if (IsFocusable(_selectables[i])) _focusable.Add(_selectables[i]);
    }

    /// <summary>Visible, usable and on top at its centre (not under a pop-up).</summary>
    bool IsFocusable(UiSelectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable) return false;
        var rect = s.GetComponent<UiRect>();
        if (rect == null) return false;
        var hit = HitTest(Centre(s));
        return hit != null && FindHandler<IPointerDownHandler>(hit) == s;
    }

    static Vector2 Centre(UiSelectable s) => s.GetComponent<UiRect>()!.ScreenCentre;

    static UiText? TextOf(UiSelectable s)
    {
        var text = s.SceneObject.GetComponentInChildren<UiText>();
        return text != null && text.Text.Length > 0 ? text : null;
    }

    /// <summary>What a control says: its text, or its object's name when it shows none.</summary>
    static string LabelOf(UiSelectable s) => TextOf(s)?.Text ?? s.SceneObject.Name;

    /// <summary>Moves gamepad focus to a control (a screen that opens with one chosen, tests).</summary>
    public void Focus(UiSelectable? s) => Focused = s;

    Pointer? FindPointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Id == id) return _pointers[i];
        return null;
    }

    Pointer GetPointer(int id)
    {
        var p = FindPointer(id);
        if (p == null)
        {
            p = new Pointer { Id = id };
            p.Event.PointerId = id;
            _pointers.Add(p);
        }
        return p;
    }

    void Route(Pointer p, Vector2 pos, bool pressed, bool held, UiRect? hit)
    {
        p.Seen = true;
        var e = p.Event;
        e.ScreenPosition = pos;
        e.CurrentRect = hit;
        if (pressed && !p.Down)
        {
            p.Down = true;
            e.PressPosition = pos;
            e.PressedRect = hit;
            e.Delta = Vector2.Zero;
            p.LastDrag = pos;
            p.DownTarget = p.UpTarget = p.DragTarget = p.ClickTarget = null;
            if (hit != null)
            {
                PressTakenByUi = true;
                p.DownTarget = FindHandler<IPointerDownHandler>(hit);
                p.UpTarget = FindHandler<IPointerUpHandler>(hit);
                p.DragTarget = FindHandler<IDragHandler>(hit);
                p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
                if (p.DownTarget is IPointerDownHandler d && Live(p.DownTarget)) Deliver(d, e, 0);
            }
            return;
        }
        if (!p.Down) return;
        if (held)
        {
            if (pos != p.LastDrag && p.DragTarget is IDragHandler dr && Live(p.DragTarget))
            {
                var d = pos - p.LastDrag;
                e.Delta = new Vector2(d.X, -d.Y);
                p.LastDrag = pos;
                Deliver(dr, e, 1);
            }
            return;
        }
        // Released: the up goes to whatever took the press wherever the pointer is now; a click needs the same target under it.
        p.Down = false;
        if (p.UpTarget is IPointerUpHandler up && Live(p.UpTarget)) Deliver(up, e, 2);
        if (p.ClickTarget is IPointerClickHandler click && hit != null && Live(p.ClickTarget) &&
            FindHandler<IPointerClickHandler>(hit) == p.ClickTarget)
            Deliver(click, e, 3);
        p.DownTarget = p.UpTarget = p.DragTarget = p.ClickTarget = null;
    }

    static bool Live(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    void Deliver(object handler, PointerEvent e, int kind)
    {
        try
        {
            switch (kind)
            {
                case 0: ((IPointerDownHandler)handler).OnPointerDown(e); break;
                case 1: ((IDragHandler)handler).OnDrag(e); break;
                case 2: ((IPointerUpHandler)handler).OnPointerUp(e); break;
                default: ((IPointerClickHandler)handler).OnPointerClick(e); break;
            }
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"{handler.GetType().Name}: {ex}");
        }
    }

    /// <summary>The first enabled component handling T on the rectangle's object or one above it.</summary>
    static Component? FindHandler<T>(UiRect from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void DrawFocus(DrawList2D list)
    {
        if (Focused == null || Focused.IsDestroyed || !Focused.IsActiveAndEnabled || Engine.Input.PointerLocked) return;
        var rect = Focused.GetComponent<UiRect>();
        if (rect == null) return;
        var (pos, size) = rect.ScreenBounds();
        const float t = 3f, pad = 3f;
        pos -= new Vector2(pad);
        size += new Vector2(2 * pad);
        list.Rect(pos, new Vector2(size.X, t), FocusColor);
        list.Rect(new Vector2(pos.X, pos.Y + size.Y - t), new Vector2(size.X, t), FocusColor);
        list.Rect(pos, new Vector2(t, size.Y), FocusColor);
        list.Rect(new Vector2(pos.X + size.X - t, pos.Y), new Vector2(t, size.Y), FocusColor);
    }

    public override void EndFrame()
    {
        var render = Engine.GetSystem<RenderWorld>();
        if (render == null || _canvases.Count == 0) return;
        Collect();
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();

        // The canvases go under whatever was drawn into the overlay during the frame (labels, debug text).
        var list = render.Overlay;
        _heldCommands.Clear();
        _heldVertices.Clear();
        _heldCommands.AddRange(list.Commands);
        _heldVertices.AddRange(list.Vertices);
        list.Clear();

        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.PopClip) { list.PopClip(); continue; }
            if (n.Graphic != null && n.Alpha > 0f) n.Graphic.Emit(list, n.Rect!, n.Alpha);
            if (n.Rect!.ClipChildren)
            {
                var (pos, size) = n.Rect.ScreenBounds();
                list.PushClip(pos, size);
            }
        }

        DrawFocus(list);

        int baseVertex = list.Vertices.Count;
        for (int i = 0; i < _heldCommands.Count; i++)
        {
            var c = _heldCommands[i];
            if (c.Kind == Draw2DKind.Triangles) c.FirstVertex += baseVertex;
            list.Commands.Add(c);
        }
        list.Vertices.AddRange(_heldVertices);
    }
}
