namespace Platform;

/// <summary>
/// The live routines in start order. Routines started during a walk are first stepped by the walk of
/// the next frame.
/// </summary>
internal sealed class RoutineRunner : SlotList<Routine>
{
    protected override ref int SlotOf(Routine routine) => ref routine.m_Slot;

    // A routine the runner lets go of is over: nothing steps it again.
    protected override void Released(Routine routine) => routine.m_Done = true;

    public void Start(Routine routine)
    {
        Append(routine);
        routine.Step();
    }

    public void Run()
    {
        CloseHoles();
        int count = m_Count;
        for (int i = 0; i < count; i++)
        {
            var routine = m_Items[i];
            if (routine is null || routine.m_Done || routine.Waiting()) continue;
            routine.Step();
        }
    }
}
