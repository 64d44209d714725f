namespace Platform;

/// <summary>
/// The behaviours that receive one kind of hook, in the order they joined. Members that join during a
/// walk are first called in the next one.
/// </summary>
internal sealed class HookList(int kind) : SlotList<Behaviour>
{
    protected override ref int SlotOf(Behaviour b) => ref b.m_Slots[kind];

    public void Add(Behaviour b)
    {
        if (b.m_Slots[kind] < 0) Append(b);
    }

    public void Run()
    {
        CloseHoles();
        int count = m_Count;
        int i = 0;
        // One protected walk per kind; after a failure the walk resumes with the next behaviour, so the
        // common path has neither a switch nor a fresh try per call.
        while (i < count)
        {
            try
            {
                switch (kind)
                {
                    case BehaviourHooks.Update:
                        for (; i < count; i++) m_Items[i]?.CallUpdate();
                        break;
                    case BehaviourHooks.FixedUpdate:
                        for (; i < count; i++) m_Items[i]?.CallFixedUpdate();
                        break;
                    case BehaviourHooks.LateUpdate:
                        for (; i < count; i++) m_Items[i]?.CallLateUpdate();
                        break;
                    case BehaviourHooks.Gui:
                        for (; i < count; i++) m_Items[i]?.CallGui();
                        break;
                    default:
                        i = count;
                        break;
                }
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
                i++;
            }
        }
    }

    public void Raise(bool state)
    {
        CloseHoles();
        int count = m_Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_Items[i];
            if (b is null) continue;
            try
            {
                if (kind == BehaviourHooks.Pause) b.CallPause(state); else b.CallFocus(state);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }
}
