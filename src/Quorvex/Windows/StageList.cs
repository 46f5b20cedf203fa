using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Windows;

/// <summary>
/// The scrolling list of stages: a click on an entry glides the list towards it, and entries fade
/// out as they pass under the list's top edge.
/// </summary>
public sealed class StageList : ScrollView
{
    /// <summary>Share of the remaining distance covered per fixed step of a glide.</summary>
    public const float GlideFactor = 0.2f;

    /// <summary>A glide ends (after one more step) once this close to its target.</summary>
    public const float StopDistance = 0.02f;

    /// <summary>Opacity gained per scene unit an entry's middle lies below the top edge, and the least opacity.</summary>
    public const float FadeGain = 3f;

    public const float FadeFloor = 0.05f;

    /// <summary>Canvas units that count as one scene unit for the fade: it spans about a third of one.</summary>
    public const float FadeUnit = 100f;

    public ScrollView? ScrollRect;
    public float NewPos = 1f;
    public int CurrentItem;
    public bool Touch;
    public bool Scroll;

    public int ItemCount => Content?.Transform.ChildCount ?? 0;

    /// <summary>The glide target of item <paramref name="index"/> of <paramref name="items"/>: 1 for the
    /// first (top), 0 for the last, and the top when there is only one.</summary>
    public static float TargetOf(int index, int items)
    {
        if (items <= 1)
        {
            return 1f;
        }

        return 1f - Math.Clamp(index / (float)(items - 1), 0f, 1f);
    }

    public void SelectItem(int index)
    {
        CurrentItem = index;
        NewPos = TargetOf(index, ItemCount);
        Scroll = true;
    }

    public void OnItemPressed(Transform item)
    {
        var content = Content?.Transform;
        int index = ItemCount;
        if (content != null)
        {
            for (int i = 0; i < content.ChildCount; i++)
            {
                if (content.GetChild(i) == item)
                {
                    index = i;
                    break;
                }
            }
        }

        SelectItem(index);
    }

    /// <summary>The stage button of item <paramref name="index"/>, or none.</summary>
    public StageButton? GetItem(int index)
    {
        var content = Content?.Transform;
        if (content == null || index < 0 || index >= content.ChildCount)
        {
            return null;
        }

        return content.GetChild(index).GameObject.GetComponent<StageButton>();
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        Touch = true;
    }

    public override void OnDrag(PointerEventData e)
    {
        base.OnDrag(e);
        SelectItem(NearestToMiddle());
        Scroll = false;
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        Touch = false;
        SelectItem(NearestToMiddle());
        Scroll = false;
    }

    protected override void Awake() => ScrollRect = this;

    protected override void OnDisable()
    {
        base.OnDisable();
        Touch = false;
        Scroll = false;
    }

    protected override void OnFixedStep()
    {
        if (!Touch && Scroll)
        {
            float p = VerticalNormalizedPosition;
            if (MathF.Abs(p - NewPos) < StopDistance)
            {
                Scroll = false;
            }

            VerticalNormalizedPosition = p + ((NewPos - p) * GlideFactor);
        }

        Fade();
    }

    /// <summary>Entries whose middle has risen to the top edge are nearly transparent; a third of a
    /// scene unit further down they are fully opaque.</summary>
    private void Fade()
    {
        var content = Content?.Transform;
        var own = GameObject.GetComponent<RectTransform>();
        if (content == null || own == null || content.ChildCount == 0)
        {
            return;
        }

        float top = own.CanvasBounds.YMax;
        float unit = FadeUnit * MathF.Max(1e-5f, Transform.LossyScale.Y);
        for (int i = 0; i < content.ChildCount; i++)
        {
            var item = content.GetChild(i).GameObject;
            var group = item.GetComponent<CanvasGroup>();
            var rt = item.GetComponent<RectTransform>();
            if (group == null || rt == null)
            {
                continue;
            }

            var b = rt.CanvasBounds;
            float mid = b.Y + (b.Height * 0.5f);
            group.Alpha = MathF.Min(1f, Math.Clamp((top - mid) / unit * FadeGain, 0f, 1f) + FadeFloor);
        }
    }

    /// <summary>The entry whose middle is nearest the middle of the viewport (the earlier on a tie).</summary>
    private int NearestToMiddle()
    {
        var content = Content?.Transform;
        if (content == null || Viewport == null)
        {
            return 0;
        }

        var vb = Viewport.CanvasBounds;
        float middle = vb.Y + (vb.Height * 0.5f);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var rt = content.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }

            var b = rt.CanvasBounds;
            float d = MathF.Abs(b.Y + (b.Height * 0.5f) - middle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}
