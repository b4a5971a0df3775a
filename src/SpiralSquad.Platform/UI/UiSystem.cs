namespace SpiralSquad.Platform;

/// <summary>
/// The scene's UI: its live canvases in drawing order, the screen size, the pointer routing and the keyboard
/// focus. Each frame, right after the pointer's edges are taken and before any behaviour runs, a press is
/// hit-tested against the raycast-target graphics of the active screen canvases, topmost first (higher
/// sorting order, then later in the hierarchy). The handler found on the hit object or its nearest ancestor
/// owns the press: it gets the drag and the release, and the pointer is marked consumed so world input
/// (the board, <see cref="Input"/>) ignores it. A press on a graphic with no handler blocks the controls
/// under it but is left to the world.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 DefaultScreenSize = new(1080f, 1920f);

    /// <summary>The screen size of the object's scene (or the current one); the default size when there is none.</summary>
    internal static Vector2 ScreenSizeOf(GameObject go)
    {
        var scene = go.scene ?? (Scene.HasCurrent ? Scene.Current : null);
        return scene is null ? DefaultScreenSize : scene.Ui.screenSize;
    }

    readonly Scene scene;
    readonly List<Canvas> canvases = new(8);
    // Canvases that left since the last sort: their places hold null until the sort closes them up.
    int canvasesLeft;
    readonly HashSet<Button> liveButtons = new();
    int serial;
    IUiPointerHandler? pressedHandler;

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
        Navigation = new UiNavigation(this);
    }

    /// <summary>The keyboard and pad highlight over the buttons in reach.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>The window's size in pixels; the host sets it every frame, tests when they need another size.</summary>
    public Vector2 screenSize { get; private set; } = DefaultScreenSize;

    public InputField? focusedField { get; private set; }

    /// <summary>Live canvases, lowest sorting order first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    public void SetScreenSize(int width, int height) => screenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.uiSlot >= 0) return;
        canvas.liveSerial = ++serial;
        canvas.uiSlot = canvases.Count;
        canvases.Add(canvas);
    }

    /// <summary>
    /// Takes a canvas off by its place, at once: enemies' health bars come and go by the hundred, and a search
    /// of the list for each would cost the length of the list.
    /// </summary>
    internal void RemoveCanvas(Canvas canvas)
    {
        var slot = canvas.uiSlot;
        if (slot < 0) return;
        canvases[slot] = null!;
        canvas.uiSlot = -1;
        canvasesLeft++;
    }

    internal void AddButton(Button button) => liveButtons.Add(button);

    internal void RemoveButton(Button button) => liveButtons.Remove(button);

    /// <summary>Whether any button's object is live: with none, no button can be in reach and nothing needs walking.</summary>
    internal bool AnyLiveButton => liveButtons.Count > 0;

    /// <summary>Gives the keyboard to <paramref name="field"/> (or to nobody); the field losing it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (focusedField == field) return;
        var previous = focusedField;
        focusedField = field;
        if (previous.Exists()) previous.EndEdit();
    }

    // ---- frame ----

    internal void ProcessPointer()
    {
        SortCanvases();
        foreach (var c in canvases) c.FitToScreen();
        if (focusedField is not null && !focusedField.isActiveAndEnabled) Focus(null);

        var pointer = scene.Pointer;
        if (pressedHandler is not null && !IsLive(pressedHandler)) pressedHandler = null;

        if (pointer.pressedThisFrame)
        {
            Navigation.Clear();
            var handler = HandlerAt(pointer.position);
            if (focusedField is not null && !ReferenceEquals(handler, focusedField)) Focus(null);
            if (handler is null) return;
            pointer.consumedByUi = true;
            pressedHandler = handler;
            Guard(handler, static (h, p) => h.OnPointerDown(p), pointer.position);
        }
        else if (pointer.held && pressedHandler is not null)
        {
            Guard(pressedHandler, static (h, p) => h.OnPointerDrag(p), pointer.position);
        }
        else if (pointer.releasedThisFrame && pressedHandler is not null)
        {
            var handler = pressedHandler;
            pressedHandler = null;
            var over = ReferenceEquals(HandlerAt(pointer.position), handler);
            Guard(handler, over ? static (h, p) => h.OnPointerUp(p, true) : static (h, p) => h.OnPointerUp(p, false), pointer.position);
        }
    }

    void Guard(IUiPointerHandler handler, Action<IUiPointerHandler, Vector2> call, Vector2 point)
    {
        try
        {
            call(handler, point);
        }
        catch (Exception e)
        {
            scene.Report(e, handler as Component);
        }
    }

    static bool IsLive(IUiPointerHandler handler) => handler is not Behaviour b || b.isActiveAndEnabled;

    // ---- hit testing ----

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        SortCanvases();
        var finder = new TopHitFinder(screenPoint);
        foreach (var c in canvases)
            if (c.isScreenSpace && c.isRootCanvas) Walk(c, ref finder);
        return finder.top;
    }

    /// <summary>The handler that would own a press at this point: on the topmost hit or its nearest ancestor.</summary>
    public IUiPointerHandler? HandlerAt(Vector2 screenPoint)
    {
        var hit = RaycastTop(screenPoint);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IUiPointerHandler h && components[i] is Behaviour { isActiveAndEnabled: true }) return h;
        }
        return null;
    }

    struct TopHitFinder(Vector2 point) : IUiVisitor
    {
        public Graphic? top;

        public bool Visit(GameObject go, in Matrix3x2 toScreen, Rect rect, float alpha)
        {
            var group = go.GetComponent<CanvasGroup>();
            if (group is not null && !group.blocksRaycasts) return false;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.raycastTarget || !IsOnInWalk(g)) continue;
                if (Matrix3x2.Invert(toScreen, out var inverse) && rect.Contains(Vector2.Transform(point, inverse))) top = g;
            }
            return true;
        }
    }

    // ---- walking ----

    /// <summary>
    /// Whether a component on an object a walk visits is active and enabled: the walk visits live objects only,
    /// so its own flags answer without climbing the hierarchy as <see cref="Behaviour.isActiveAndEnabled"/> does.
    /// </summary>
    public static bool IsOnInWalk(Behaviour behaviour) => behaviour.enabled && !behaviour.IsDestroyed;

    /// <summary>
    /// Visits a canvas and its active descendants depth-first in drawing order (parents before children, earlier
    /// siblings first). A world canvas's matrix maps into its own plane (canvas units) instead of the screen.
    /// </summary>
    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        var go = canvas.gameObject;
        // Enabled and live takes in active in the hierarchy.
        if (!canvas.isActiveAndEnabled) return;
        var rt = canvas.rectTransform;
        Matrix3x2 m;
        Vector2 size;
        Vector2 pivot;
        if (canvas.isScreenSpace)
        {
            canvas.FitToScreen();
            m = canvas.CanvasToScreenMatrix();
            size = rt?.sizeDelta ?? Vector2.Zero;
            pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            size = rt?.sizeDelta ?? Vector2.Zero;
            pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            m = Matrix3x2.Identity;
        }
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        WalkNode(go, m, rect, Alpha(go, 1f), ref visitor);
    }

    static void WalkNode<TVisitor>(GameObject go, Matrix3x2 m, Rect rect, float alpha, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        if (!visitor.Visit(go, m, rect, alpha)) return;
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null)
            {
                WalkNode(child, m, rect, Alpha(child, alpha), ref visitor);
                continue;
            }
            var size = rt.SizeIn(rect.size);
            var local = rt.LocalMatrix(rect.size, ParentPivot(rect));
            var childRect = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            WalkNode(child, local * m, childRect, Alpha(child, alpha), ref visitor);
        }
    }

    static Vector2 ParentPivot(Rect r) => new(r.width != 0f ? -r.x / r.width : 0.5f, r.height != 0f ? -r.y / r.height : 0.5f);

    static float Alpha(GameObject go, float alpha)
    {
        var group = go.GetComponent<CanvasGroup>();
        return group is null ? alpha : alpha * MathX.Clamp01(group.alpha);
    }

    /// <summary>Closes the places of canvases that left, then sorts; every reader of the list comes through here first.</summary>
    void SortCanvases()
    {
        var moved = false;
        if (canvasesLeft > 0)
        {
            canvases.RemoveAll(static c => c is null);
            canvasesLeft = 0;
            moved = true;
        }
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            if (j + 1 == i) continue;
            canvases[j + 1] = c;
            moved = true;
        }
        if (!moved) return;
        for (var i = 0; i < canvases.Count; i++) canvases[i].uiSlot = i;
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.liveSerial < b.liveSerial;
}
