using Platform.Rendering;
using Platform.UI;

namespace GameLogic.UI;

/// <summary>Swaps the sprite of an image by state.</summary>
public class UIStateImage : UIState
{
    public sealed class Data
    {
        public Sprite? sprite;
    }

    public List<Data> m_StateDatas = [];

    /// <summary>The image; when unset, the one on this object, taken at first use.</summary>
    public UIImage? m_Target;

    /// <summary>Shows the sprite of state <paramref name="index"/>; an index outside the list changes nothing.</summary>
    public override void SetState(int index)
    {
        if ((uint)index >= (uint)m_StateDatas.Count) return;
        m_Target ??= SceneObject.GetComponent<UIImage>();
        if (m_Target is not null && m_StateDatas[index] is { } data) m_Target.Sprite = data.sprite;
    }
}
