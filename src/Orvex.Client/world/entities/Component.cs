namespace GameLogic;

/// <summary>
/// A part of an <see cref="Entity"/>. An entity keeps at most one component per simple class name and
/// drives the life-cycle steps below in the order the components were added.
/// </summary>
public class Component
{
    /// <summary>The object that added the component; for components of entities, the entity.</summary>
    public object? Context { get; set; }

    private bool m_Enable;

    public bool Enable
    {
        get => m_Enable;
        set
        {
            if (m_Enable == value)
                return;
            m_Enable = value;
            if (value)
                OnEnable();
            else
                OnDisable();
        }
    }

    public virtual void OnInit(object? context) => Context = context;

    public virtual void OnEnter()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnExit()
    {
    }

    public virtual void OnDeInit()
    {
    }
}
