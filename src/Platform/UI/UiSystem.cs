using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Input;

namespace Streetline.Platform.UI;

/// <summary>
/// Runs the interface: lays out every canvas at the start of the frame (for input) and after late update (for
/// drawing), finds what the pointer is over, sends pointer events to components, routes typing to the focused
/// field, and keeps the ordered list of what to draw. The left mouse button is the pointer (and the one touch).
/// Reach it through <see cref="Engine.Ui"/>. Main thread only.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<UiDrawItem> _drawList = [];
    private readonly List<SceneObject> _hoverChain = [];
    private readonly List<SceneObject> _newChain = [];
    private readonly PointerEventData _event = new();
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _dragging;
    private bool _pressOnUi;

    public UiSystem(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Runs before other systems, so components see this frame's pointer state in their update.</summary>
    public int Order => -100;

    /// <summary>Pixels the pointer must move with the button down before a drag starts.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Every graphic of the last layout, bottom first (canvases by sort order, then hierarchy order).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _drawList;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The topmost graphic under the pointer at the start of this frame.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>A control (any graphic that takes the pointer) is under the pointer this frame.</summary>
    public bool IsPointerOverControl => Hovered is not null;

    /// <summary>A press that began over a control is still held (a drag off a control is still the interface's).</summary>
    public bool PointerCapturedByUi => _pressOnUi;

    /// <summary>The blocking rule: the world may react to the pointer only when no control is under it or holding it.</summary>
    public bool WorldReceivesPointer => !IsPointerOverControl && !_pressOnUi;

    /// <summary>The left button went down this frame and no control is under the pointer: a click meant for the world.</summary>
    public bool WorldPointerDown => _engine.Input.GetMouseButtonDown(MouseButton.Left) && !IsPointerOverControl;

    /// <summary>The field that takes typing, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>True while a field takes the keyboard, so game keys should be ignored.</summary>
    public bool HasKeyboardFocus => FocusedField is not null;

    /// <summary>Gives the keyboard to a field (null ends the current edit; <paramref name="restore"/> undoes it).</summary>
    public void Focus(InputField? field, bool restore = false)
    {
        if (ReferenceEquals(field, FocusedField))
        {
            return;
        }
        var old = FocusedField;
        FocusedField = field;
        old?.LoseFocus(restore);
        field?.GainFocus();
    }

    /// <summary>Lays out every canvas now for the current screen size and rebuilds the draw list.</summary>
    public void Layout()
    {
        _drawList.Clear();
        var screen = new Vector2(Math.Max(1, _engine.Device.ScreenWidth), Math.Max(1, _engine.Device.ScreenHeight));
        OrderCanvases();
        foreach (var canvas in _ordered)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            canvas.ScreenSize = screen;
            canvas.ScaleFactor = Canvas.ComputeScaleFactor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            canvas.Size = screen / canvas.ScaleFactor;
            int start = _drawList.Count;
            var root = new UiRect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            if (LayOut(canvas, canvas.SceneObject, root))
            {
                // A scroll list moved its content back into range: place it again so this frame shows it there.
                _drawList.RemoveRange(start, _drawList.Count - start);
                LayOut(canvas, canvas.SceneObject, root);
            }
        }
    }

    /// <summary>The canvases by sort order, registration order among equals, without allocating (a layout runs twice a frame).</summary>
    private void OrderCanvases()
    {
        _ordered.Clear();
        _ordered.AddRange(_canvases);
        for (int i = 1; i < _ordered.Count; i++)
        {
            var canvas = _ordered[i];
            int j = i - 1;
            while (j >= 0 && _ordered[j].SortOrder > canvas.SortOrder)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = canvas;
        }
    }

    /// <summary>Graphics that take the pointer at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPosition)
    {
        var hits = new List<Graphic>();
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (item.Raycastable && item.ScreenRect.Contains(screenPosition) && (item.Clip is not { } clip || clip.Contains(screenPosition)))
            {
                hits.Add(item.Graphic);
            }
        }
        return hits;
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (item.Raycastable && item.ScreenRect.Contains(screenPosition) && (item.Clip is not { } clip || clip.Contains(screenPosition)))
            {
                return item.Graphic;
            }
        }
        return null;
    }

    /// <summary>True when a control is at a screen point (for world code that tests other points than the pointer).</summary>
    public bool IsOverControl(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    void IEngineSystem.FrameStart()
    {
        Layout();
        ProcessPointer();
        if (FocusedField is { } field)
        {
            if (field.IsDestroyed || !field.IsActiveAndEnabled)
            {
                FocusedField = null;
            }
            else
            {
                _engine.Invoke(field, c => ((InputField)c).ProcessKeys(_engine.Input));
            }
        }
    }

    void IEngineSystem.LateUpdate() => Layout();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays out an object and its subtree; true when a scroll list had to pull its content back.</summary>
    private bool LayOut(Canvas canvas, SceneObject root, UiRect rootRect)
    {
        bool moved = false;
        Visit(canvas, root, rootRect, Vector2.One, Vector2.Zero, 1f, true, null, isRoot: true, ref moved);
        return moved;
    }

    private void Visit(Canvas canvas, SceneObject obj, UiRect parentRect, Vector2 scale, Vector2 offset, float alpha, bool blocks, UiRect? clip, bool isRoot, ref bool moved)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        FindLayoutParts(obj, out var stack, out var ownLayout, out var group, out var scroll);
        if (stack is { IsActiveAndEnabled: true })
        {
            stack.Arrange();
        }
        var rect = parentRect;
        var layout = isRoot ? null : ownLayout;
        if (layout is not null)
        {
            (scale, offset) = layout.Apply(canvas, parentRect, scale, offset);
            rect = layout.Rect;
        }
        var canvasRect = RectLayout.Map(rect, scale, offset);
        var screenRect = ToScreen(canvas, canvasRect);

        if (group is { IsActiveAndEnabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        float pixelsPerUnit = canvas.ScaleFactor * MathF.Abs(scale.Y);
        var components = obj.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is Selectable selectable)
            {
                selectable.ApplyTint();
            }
            if (component is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                var color = graphic.Color * graphic.Tint;
                _drawList.Add(new UiDrawItem(graphic, canvas, canvasRect, screenRect, color.WithAlpha(color.A * alpha), alpha,
                    pixelsPerUnit, clip, graphic.RaycastTarget && blocks && screenRect.Width > 0f && screenRect.Height > 0f));
            }
        }
        var childClip = clip;
        if (scroll is { IsActiveAndEnabled: true, ClipContent: true })
        {
            childClip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(canvas, children[i].SceneObject, rect, scale, offset, alpha, blocks, childClip, isRoot: false, ref moved);
        }
        if (scroll is { IsActiveAndEnabled: true } && scroll.Clamp())
        {
            moved = true;
        }
    }

    /// <summary>
    /// The first live component of each layout type on the object, in one pass over its components: a layout
    /// visits every interface object twice a frame. Laying out adds or removes no components.
    /// </summary>
    private static void FindLayoutParts(SceneObject obj, out StackLayout? stack, out RectLayout? layout, out TransparencyGroup? group,
        out ScrollList? scroll)
    {
        stack = null;
        layout = null;
        group = null;
        scroll = null;
        var components = obj.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed)
            {
                continue;
            }
            switch (component)
            {
                case StackLayout s when stack is null:
                    stack = s;
                    break;
                case RectLayout r when layout is null:
                    layout = r;
                    break;
                case TransparencyGroup g when group is null:
                    group = g;
                    break;
                case ScrollList l when scroll is null:
                    scroll = l;
                    break;
            }
        }
    }

    private static UiRect ToScreen(Canvas canvas, UiRect r)
    {
        var topLeft = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        return new UiRect(topLeft.X, topLeft.Y, r.Width * canvas.ScaleFactor, r.Height * canvas.ScaleFactor);
    }

    private void ProcessPointer()
    {
        var input = _engine.Input;
        var position = input.MousePosition;
        _event.Position = position;
        _event.Delta = input.MouseDelta;
        _event.Button = MouseButton.Left;
        _event.ScrollDelta = input.ScrollDelta;

        Hovered = Raycast(position);
        _event.Hit = Hovered;
        var hitObject = Hovered?.SceneObject;
        UpdateHover(hitObject);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _event.PressPosition = position;
            _event.IsDragging = false;
            _pressOnUi = hitObject is not null;
            var down = FindHandler<IPointerDownHandler>(hitObject);
            _clickTarget = FindHandler<IPointerClickHandler>(hitObject);
            _pressTarget = down ?? _clickTarget;
            _dragTarget = FindHandler<IDragHandler>(hitObject);
            _dragging = false;
            _event.PressTarget = _pressTarget;
            if (FocusedField is { } field && !ReferenceEquals(_clickTarget, field.SceneObject))
            {
                Focus(null);
            }
            Send<IPointerDownHandler>(down, h => h.OnPointerDown(_event));
        }

        bool held = input.GetMouseButton(MouseButton.Left);
        if (held && _dragTarget is not null && !_dragging && Vector2.Distance(position, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _event.IsDragging = true;
            Send<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(_event));
            if (!ReferenceEquals(_pressTarget, _dragTarget))
            {
                // The drag belongs to something else (a scroll list under a button): the press is cancelled.
                Send<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(_event));
                _pressTarget = null;
                _clickTarget = null;
            }
        }
        if (held && _dragging && input.MouseDelta != Vector2.Zero)
        {
            Send<IDragHandler>(_dragTarget, h => h.OnDrag(_event));
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            Send<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(_event));
            var clickUnder = FindHandler<IPointerClickHandler>(hitObject);
            if (_clickTarget is not null && ReferenceEquals(clickUnder, _clickTarget))
            {
                Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_event));
            }
            if (_dragging)
            {
                Send<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(_event));
            }
            _pressTarget = null;
            _clickTarget = null;
            _dragTarget = null;
            _dragging = false;
            _event.IsDragging = false;
            _pressOnUi = false;
        }
        else if (!held)
        {
            _pressOnUi = false;
        }

        if (input.ScrollDelta != 0f)
        {
            Send<IScrollHandler>(FindHandler<IScrollHandler>(hitObject), h => h.OnScroll(_event));
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        _newChain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _newChain.Add(t.SceneObject);
        }
        foreach (var obj in _hoverChain)
        {
            if (!_newChain.Contains(obj))
            {
                Send<IPointerExitHandler>(obj, h => h.OnPointerExit(_event));
            }
        }
        // Outermost first, as the pointer crosses into the parent before the child.
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            if (!_hoverChain.Contains(_newChain[i]))
            {
                Send<IPointerEnterHandler>(_newChain[i], h => h.OnPointerEnter(_event));
            }
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    /// <summary>The object nearest to <paramref name="start"/>, upward, with a live handler of T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        foreach (var component in target.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                _engine.Invoke(component, _ => call(handler));
            }
        }
    }
}
