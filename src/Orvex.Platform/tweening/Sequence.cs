namespace Platform.Tweening;

/// <summary>
/// Tweens, pauses and callbacks placed on one timeline and played as one tween: appended after what is
/// there, joined to the last item placed, inserted at a time or prepended before everything. The
/// sequence plays the tweens it holds itself (they leave the runner), forwards or, in the backward loops
/// of a yoyo, backwards; items are walked in time order, so at one time the later item wins. Items are
/// added before the sequence starts.
/// </summary>
public sealed class Sequence : Tween
{
    private static Stack<Sequence>? s_Pool;

    private struct Item
    {
        public Tween? Tween;
        public TweenCallback? Callback;
        public float Start;
        public float Length;
    }

    private readonly List<Item> m_Items = new(8);
    // Where the last placed item begins: a joined item begins there too.
    private float m_LastStart;

    internal Sequence() { }

    /// <summary>The number of tweens, pauses and callbacks placed.</summary>
    public int ItemCount => m_Items.Count;

    internal static Sequence Take()
    {
        var pool = s_Pool;
        if (pool is not null && pool.TryPop(out var s))
        {
            s.m_Pooled = false;
            return s;
        }
        return new Sequence();
    }

    internal void Init()
    {
        ResetState();
        m_Ease = Ease.Linear;
    }

    internal override void ResetState()
    {
        base.ResetState();
        m_Items.Clear();
        m_LastStart = 0f;
    }

    /// <summary>Whether a tween placed here is recyclable, so a killed sequence has something to give back.</summary>
    internal bool HoldsRecyclable
    {
        get
        {
            foreach (var item in m_Items)
                if (item.Tween is { m_Recyclable: true }) return true;
            return false;
        }
    }

    /// <summary>
    /// Gives the recyclable tweens of a killed sequence that is kept back to their pools and forgets
    /// every item: a dead sequence never plays again, so nothing reaches them through it.
    /// </summary>
    internal void ReleaseItems()
    {
        if (m_Active) return;
        foreach (var item in m_Items)
            if (item.Tween is { m_Recyclable: true } child) child.Recycle();
        m_Items.Clear();
    }

    internal override void Recycle()
    {
        if (m_Pooled) return;
        foreach (var item in m_Items)
            if (item.Tween is { m_Recyclable: true } child) child.Recycle();
        ResetState();
        m_Pooled = true;
        (s_Pool ??= new Stack<Sequence>()).Push(this);
    }

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, Math.Max(0f, m_Duration));

    /// <summary>Places <paramref name="tween"/> to begin with the item placed last.</summary>
    public Sequence Join(Tween tween) => Place(tween, m_LastStart);

    /// <summary>Places <paramref name="tween"/> to begin at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Place(tween, float.IsFinite(atPosition) ? Math.Max(0f, atPosition) : 0f);

    /// <summary>Moves everything placed by the tween's length and places it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Accepts(tween)) return this;
        Shift(ItemLength(tween));
        return Place(tween, 0f);
    }

    public Sequence AppendInterval(float interval)
    {
        if (!CanAdd()) return this;
        m_LastStart = m_Duration;
        m_Duration += Length(interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanAdd()) return this;
        Shift(Length(interval));
        m_LastStart = 0f;
        return this;
    }

    public Sequence AppendCallback(TweenCallback callback) => PlaceCallback(callback, m_Duration);

    public Sequence JoinCallback(TweenCallback callback) => PlaceCallback(callback, m_LastStart);

    public Sequence InsertCallback(float atPosition, TweenCallback callback) =>
        PlaceCallback(callback, float.IsFinite(atPosition) ? Math.Max(0f, atPosition) : 0f);

    public Sequence PrependCallback(TweenCallback callback)
    {
        if (callback is null || !CanAdd()) return this;
        m_Items.Insert(0, new Item { Callback = callback, Start = 0f });
        m_LastStart = 0f;
        return this;
    }

    private static float Length(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;

    private static float ItemLength(Tween tween)
    {
        // A tween without end plays one loop inside a sequence.
        if (tween.m_Loops < 0) tween.m_Loops = 1;
        return tween.FullDuration;
    }

    private bool CanAdd()
    {
        if (!m_Active || m_Started)
        {
            PlatformLog.Warning("Items are added to a sequence before it starts; this one has started or was killed.");
            return false;
        }
        return true;
    }

    private bool Accepts(Tween tween)
    {
        if (tween is null || !CanAdd()) return false;
        if (ReferenceEquals(tween, this) || !tween.m_Active || tween.m_Started || tween.m_Parent is not null)
        {
            PlatformLog.Warning("A sequence takes a tween that is new and in no other sequence.");
            return false;
        }
        for (var s = m_Parent; s is not null; s = s.m_Parent)
        {
            if (ReferenceEquals(s, tween))
            {
                PlatformLog.Warning("A sequence cannot hold a sequence that holds it.");
                return false;
            }
        }
        return true;
    }

    private Sequence Place(Tween tween, float start)
    {
        if (!Accepts(tween)) return this;
        Tweens.s_Runner.Detach(tween);
        tween.m_Parent = this;
        tween.m_Playing = false;
        float length = ItemLength(tween);
        InsertSorted(new Item { Tween = tween, Start = start, Length = length });
        m_LastStart = start;
        m_Duration = Math.Max(m_Duration, start + length);
        return this;
    }

    private Sequence PlaceCallback(TweenCallback callback, float start)
    {
        if (callback is null || !CanAdd()) return this;
        InsertSorted(new Item { Callback = callback, Start = start });
        m_LastStart = start;
        m_Duration = Math.Max(m_Duration, start);
        return this;
    }

    /// <summary>Keeps the items in start order; among equal starts the one placed later goes later.</summary>
    private void InsertSorted(Item item)
    {
        var items = m_Items;
        int i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    private void Shift(float by)
    {
        if (by <= 0f) return;
        var items = m_Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Start += by;
            items[i] = item;
        }
        m_Duration += by;
    }

    private float EaseTime(float time)
    {
        if (m_Ease is Ease.Linear or Ease.Unset || m_Duration <= 0f) return time;
        return Eased(time, m_Duration) * m_Duration;
    }

    private protected override void ApplySpan(int loop, float from, float to, bool includeStart)
    {
        float d = m_Duration;
        bool back = m_LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float a = EaseTime(back ? d - from : from);
        float b = EaseTime(back ? d - to : to);
        var items = m_Items;
        if (b >= a)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Tween is { } tween)
                {
                    if (!tween.m_Active || b < item.Start || a > item.Start + item.Length) continue;
                    tween.MoveTo(Math.Min(b - item.Start, item.Length));
                }
                else if ((a < item.Start && item.Start <= b) || (includeStart && item.Start == a))
                {
                    Fire(item.Callback);
                }
                if (!m_Active) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Tween is { } tween)
                {
                    if (!tween.m_Active || !tween.m_Started || b > item.Start + item.Length || a < item.Start) continue;
                    tween.MoveTo(Math.Max(0f, b - item.Start));
                }
                else if ((b <= item.Start && item.Start < a) || (includeStart && item.Start == a))
                {
                    Fire(item.Callback);
                }
                if (!m_Active) return;
            }
        }
    }

    /// <summary>A restarting loop shows every held tween at its start again before it plays on.</summary>
    private protected override void BeginLoop(int loop)
    {
        if (m_LoopType == LoopType.Yoyo) return;
        var items = m_Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Tween is { m_Active: true, m_Started: true } tween) tween.MoveTo(0f);
            if (!m_Active) return;
        }
    }

    private protected override void Killed()
    {
        var items = m_Items;
        for (int i = 0; i < items.Count; i++)
            items[i].Tween?.Kill();
    }
}
