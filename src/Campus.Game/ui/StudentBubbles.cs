/*
 * Shows speech bubbles above students. An OnShowObjUI event with dialog parameters reuses the
 * speaker's bubble, or takes one from the pool or makes one, then sets its text, size and time.
 * LateUpdate counts the time down, returns finished bubbles to the pool and places the others
 * again through the main camera. A bubble is either in _shown or in _pool, never in both.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The students' speech bubbles: a rounded white card with dark text over the speaker's head, placed
/// after every camera move, gone after its time or when the speaker leaves. One bubble per speaker; the
/// cards are pooled.
/// </summary>
public sealed class StudentBubbles : Component
{
    const float HeadHeight = 3.4f;
    const float Width = 380f, FontSize = 30f;

    sealed class Bubble
    {
        public UIRect rect = null!;
        public UIText text = null!;
        /// <summary>
        /// Null while the bubble lies in the pool, so a pooled card holds no reference to a
        /// student.
        /// </summary>
        public SceneObject? speaker;
        public float left;
    }

    readonly List<Bubble> _shown = new();
    readonly Stack<Bubble> _pool = new();
    UICanvas _canvas = null!;
    IRelease? _sub;

    /// <summary>The bubbles on screen now: speaker and text.</summary>
    public IEnumerable<(SceneObject speaker, string text)> Shown
    {
        get
        {
            foreach (var b in _shown) if (b.speaker != null) yield return (b.speaker, b.text.text);
        }
    }

    protected override void Awake()
    {
        _canvas = sceneObject.AddComponent<UICanvas>();
        _canvas.sortOrder = -5;
        _sub = EventManager.OnShowObjUI.Subscribe(OnShow);
    }

    protected override void OnDestroy() => _sub?.Release();

    void OnShow(SceneObject node, ObjUIParameter p)
    {
        if (p is not DialogBubbleParameter d || node == null) return;
        Bubble? b = null;
        // A student who speaks again keeps the same card: the new text replaces the old one and
        // the time starts afresh.
        foreach (var x in _shown) if (x.speaker == node) { b = x; break; }
        if (b == null)
        {
            b = _pool.Count > 0 ? _pool.Pop() : Make();
            b.rect.sceneObject.SetActive(true);
            _shown.Add(b);
        }
        b.speaker = node;
        b.left = d.Duration;
        b.text.text = d._showText;
        // Estimates the wrapped lines from an average letter width of 0.55 of the font size. Forty
        // letters take 660 of the 344 wide line, so 2 lines and a height of 30 + 2 × 37.5 = 105.
        float lines = MathF.Ceiling(b.text.visibleText.Length * FontSize * 0.55f / (Width - 36f));
        b.rect.sizeDelta = new Vector2(Width, 30f + MathF.Max(1f, lines) * FontSize * 1.25f);
        Place(b);
    }

    Bubble Make()
    {
        var card = UIBuild.Image(transform, "Bubble", new Color(0.17f, 0.2f, 0.33f), new Vector2(Width, 80f), 22f);
        card.raycastTarget = false;
        var rect = card.rectTransform;
        // Anchored to the canvas corner because Place writes canvas coordinates; the pivot at the
        // bottom centre lets taller cards grow upwards, away from the head.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0f);
        var face = UIBuild.Image(card.transform, "Face", Color.White, null, 19f);
        face.raycastTarget = false;
        face.rectTransform.Stretch(3, 3, 3, 3);
        var text = UIBuild.Text(card.transform, "Text", "", FontSize, UIBuild.InkColor);
        text.rectTransform.Stretch(16, 8, 16, 8);
        text.wrap = true;
        return new Bubble { rect = rect, text = text };
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var b = _shown[i];
            b.left -= dt;
            if (b.left <= 0f || b.speaker == null || b.speaker.isDestroyed || !b.speaker.activeInHierarchy)
            {
                b.speaker = null;
                b.rect.sceneObject.SetActive(false);
                _shown.RemoveAt(i);
                _pool.Push(b);
                continue;
            }
            Place(b);
        }
    }

    void Place(Bubble b)
    {
        var cam = GameManager.GetInstance()?.MainCamera;
        if (cam == null || b.speaker == null) return;
        var s = cam.WorldToScreenPoint(b.speaker.transform.position + new Vector3(0, HeadHeight, 0));
        // A negative depth lies behind the camera. The card is only hidden then; it stays in
        // _shown and its time runs on.
        bool visible = s.Z >= 0;
        if (b.rect.sceneObject.activeSelf != visible) b.rect.sceneObject.SetActive(visible);
        b.rect.anchoredPosition = _canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
    }
}
