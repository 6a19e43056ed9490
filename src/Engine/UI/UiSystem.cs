using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Lays out the canvases of a world from its screen, keeps the list of graphics in drawing order,
/// answers hit tests and turns fingers into button clicks. Canvases draw by sort order (overlay
/// canvases after camera canvases, then by <see cref="Canvas.SortOrder"/>, ties in the order they
/// appeared); inside a canvas graphics draw in hierarchy order, parents first. Hit tests go the
/// other way and stop at the first hit-testable graphic under the point.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Batch> _batches = new();
    // Sized for a busy screen (a burst of sprites over an open form), so growing it never lands mid-play.
    private readonly List<UiDrawItem> _items = new(1024);
    // Room for a press per finger a touch screen tracks.
    private readonly List<(int Finger, Button Button)> _presses = new(10);
    private int _sequence;

    private UiSystem(World world) => _world = world;

    /// <summary>The world's UI system, created and registered on first use (idempotent).</summary>
    public static UiSystem Install(World world)
    {
        UiSystem? system = world.GetSystem<UiSystem>();
        if (system is not null) return system;
        system = new UiSystem(world);
        world.AddSystem(system);
        world.Input.OverControlTest = system.IsPointerOverControl;
        world.Input.FingerDown += system.OnFingerDown;
        world.Input.FingerUp += system.OnFingerUp;
        return system;
    }

    public World World => _world;

    /// <summary>Active canvases, roots and nested ones, in the order they became active.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Graphics in drawing order as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _items;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    void IFrameSystem.OnFrame(World world) => Refresh();

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) to a point of <paramref name="rect"/>'s own
    /// space, relative to its pivot. The rect's canvas already knows its UI camera, so
    /// <paramref name="uiCamera"/> changes nothing for screen-space canvases; it is accepted for callers
    /// that hold one. False when the rect has no extent to map through.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? uiCamera, out Vector2 localPoint)
    {
        _ = uiCamera;
        return rect.ScreenToLocal(screenPoint, out localPoint);
    }

    /// <summary>Whether a screen point lies over a hit-testable graphic.</summary>
    public bool IsPointerOverControl(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The top-most hit-testable graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Refresh();
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            UiDrawItem item = _items[i];
            if (item.HitTestable && item.Frame.ScreenRect.Contains(screenPoint)) return item.Graphic;
        }
        return null;
    }

    /// <summary>Lays every canvas out from the current screen and rebuilds <see cref="DrawList"/>.</summary>
    public void Refresh()
    {
        _batches.Clear();
        _items.Clear();
        _sequence = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            LayoutRoot(canvas);
        }
        SortBatches();
        for (int i = 0; i < _batches.Count; i++)
        {
            Batch b = _batches[i];
            Emit(b.Canvas.SceneObject, b.Frame, b.State, b.Canvas, isBatchRoot: true);
        }
    }

    // ---- layout pass ----

    private void LayoutRoot(Canvas canvas)
    {
        UiFrame frame = canvas.ComputeRootFrame();
        canvas.PlaceRootTransform(frame);
        if (canvas.SceneObject.GetComponent<RectTransform>() is { } rt) rt.LayoutFrame = frame;
        int mode = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        GroupState state = GroupState.Default.Apply(canvas.SceneObject);
        AddBatch(canvas, mode, canvas.SortOrder, frame, state);
        LayoutChildren(canvas.SceneObject, frame, state, mode, hasRect: true);
    }

    private void LayoutChildren(SceneObject obj, in UiFrame parentFrame, GroupState state, int mode, bool hasRect)
    {
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            RectTransform? rt = child.GetComponent<RectTransform>();
            UiFrame frame = parentFrame;
            if (rt is not null)
            {
                frame = rt.ComputeFrame(parentFrame, out Vector2 pivotPos);
                rt.LayoutFrame = frame;
                if (hasRect)
                {
                    var local = new Vector3(pivotPos.X, pivotPos.Y, 0f);
                    Transform t = child.Transform;
                    if (t.LocalPosition != local) t.LocalPosition = local;
                }
            }
            GroupState childState = state.Apply(child);
            Canvas? nested = child.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled && nested.OverrideSorting)
                AddBatch(nested, mode, nested.SortOrder, frame, childState);
            LayoutChildren(child, frame, childState, mode, rt is not null);
        }
    }

    private void AddBatch(Canvas canvas, int mode, int sortOrder, in UiFrame frame, GroupState state) =>
        _batches.Add(new Batch { Canvas = canvas, Mode = mode, SortOrder = sortOrder, Sequence = _sequence++, Frame = frame, State = state });

    private void SortBatches()
    {
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < _batches.Count; i++)
        {
            Batch x = _batches[i];
            int j = i - 1;
            while (j >= 0 && Compare(_batches[j], x) > 0)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }
            _batches[j + 1] = x;
        }
    }

    private static int Compare(in Batch a, in Batch b)
    {
        if (a.Mode != b.Mode) return a.Mode.CompareTo(b.Mode);
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.Sequence.CompareTo(b.Sequence);
    }

    // ---- draw list pass ----

    private void Emit(SceneObject obj, in UiFrame inherited, GroupState state, Canvas batchCanvas, bool isBatchRoot)
    {
        RectTransform? rt = obj.GetComponent<RectTransform>();
        UiFrame frame = rt is not null && !isBatchRoot ? rt.LayoutFrame : inherited;
        Color tint = Color.White;
        Button? button = obj.GetComponent<Button>();
        if (button is not null && button.IsActiveAndEnabled) tint = button.CurrentTint;

        IReadOnlyList<Behaviour> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            bool hit = g.RaycastTarget && state.BlocksRaycasts && state.Interactable && state.Raycaster;
            _items.Add(new UiDrawItem(g, frame, state.Alpha, tint, hit, batchCanvas));
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            Canvas? nested = child.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled && nested.OverrideSorting) continue; // drawn by its own batch
            Emit(child, frame, state.Apply(child), batchCanvas, isBatchRoot: false);
        }
    }

    // ---- fingers ----

    private void OnFingerDown(Finger finger)
    {
        Button? button = FindButton(Raycast(finger.ScreenPosition));
        if (button is null || !button.IsInteractable) return;
        button.IsPressed = true;
        _presses.Add((finger.Index, button));
    }

    private void OnFingerUp(Finger finger)
    {
        int at = -1;
        for (int i = 0; i < _presses.Count; i++)
            if (_presses[i].Finger == finger.Index) { at = i; break; }
        if (at < 0) return;
        Button pressed = _presses[at].Button;
        _presses.RemoveAt(at);
        bool stillHeld = false;
        for (int i = 0; i < _presses.Count; i++) stillHeld |= _presses[i].Button == pressed;
        pressed.IsPressed = stillHeld;
        if (pressed.IsDestroyed) return;
        if (FindButton(Raycast(finger.ScreenPosition)) == pressed) pressed.Click();
    }

    /// <summary>The nearest active button at or above a graphic.</summary>
    private static Button? FindButton(Graphic? graphic)
    {
        for (Transform? t = graphic?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        return null;
    }

    private struct Batch
    {
        public Canvas Canvas;
        public int Mode;
        public int SortOrder;
        public int Sequence;
        public UiFrame Frame;
        public GroupState State;
    }

    /// <summary>What the canvas groups and raycasters above a node add up to.</summary>
    private readonly struct GroupState
    {
        private GroupState(float alpha, bool blocks, bool interactable, bool raycaster)
        {
            Alpha = alpha;
            BlocksRaycasts = blocks;
            Interactable = interactable;
            Raycaster = raycaster;
        }

        public static GroupState Default => new(1f, true, true, false);

        public float Alpha { get; }
        public bool BlocksRaycasts { get; }
        public bool Interactable { get; }
        public bool Raycaster { get; }

        public GroupState Apply(SceneObject obj)
        {
            GroupState s = this;
            if (obj.GetComponent<GraphicRaycaster>() is { Enabled: true })
                s = new GroupState(s.Alpha, s.BlocksRaycasts, s.Interactable, true);
            if (obj.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                s = g.IgnoreParentGroups
                    ? new GroupState(g.Alpha, g.BlocksRaycasts, g.Interactable, s.Raycaster)
                    : new GroupState(s.Alpha * g.Alpha, s.BlocksRaycasts && g.BlocksRaycasts, s.Interactable && g.Interactable, s.Raycaster);
            }
            return s;
        }
    }
}
