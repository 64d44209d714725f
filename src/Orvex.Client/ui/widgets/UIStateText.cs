using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.RichText;

namespace GameLogic.UI;

/// <summary>
/// Gives a rich-text label the size, colour and material of a state. Index 0 of each choice means the
/// state's own value (<c>other…</c>); the numbered sizes are those of <see cref="Data.FontSizes"/>, the
/// numbered colours and materials come from <see cref="ColorTable"/> and <see cref="MaterialTable"/>,
/// which the content fills (an entry it leaves empty keeps the label's current one).
/// </summary>
public class UIStateText : UIState
{
    public sealed class Data
    {
        /// <summary>The authoring tool's choices; the position of a name is its index.</summary>
        public static readonly string[] FontSizes = ["其它", "24", "28", "30", "32", "36", "48"];
        public static readonly string[] FontColors = ["其它", "颜色1", "颜色2", "颜色3", "颜色4", "颜色5", "颜色6", "颜色7", "颜色8", "颜色9", "颜色10"];
        public static readonly string[] FontMaterials = ["其它", "样式1", "样式2", "样式3", "样式4", "样式5", "样式6", "样式7"];

        public int sizeIndex;
        public int colorIndex;
        public int materialIndex;
        public float otherSize;
        public Color otherColor = Color.White;
        public Material? otherMaterial;
    }

    /// <summary>The numbered colours 1 to 10 (entry 0 unused).</summary>
    public static Color?[] ColorTable = new Color?[11];

    /// <summary>The numbered materials 1 to 7 (entry 0 unused).</summary>
    public static Material?[] MaterialTable = new Material?[8];

    public List<Data> m_StateDatas = [];

    public UIRichText? m_Target;

    public override void SetState(int index)
    {
        if ((uint)index >= (uint)m_StateDatas.Count || m_StateDatas[index] is not { } data) return;
        m_Target ??= SceneObject.GetComponent<UIRichText>();
        if (m_Target is not { } label) return;
        if (data.sizeIndex == 0) label.FontSize = (int)MathF.Round(data.otherSize);
        else if ((uint)data.sizeIndex < (uint)Data.FontSizes.Length) label.FontSize = int.Parse(Data.FontSizes[data.sizeIndex], CultureInfo.InvariantCulture);
        if (data.colorIndex == 0) label.Color = data.otherColor;
        else if ((uint)data.colorIndex < (uint)ColorTable.Length && ColorTable[data.colorIndex] is { } color) label.Color = color;
        if (data.materialIndex == 0) label.Material = data.otherMaterial;
        else if ((uint)data.materialIndex < (uint)MaterialTable.Length && MaterialTable[data.materialIndex] is { } material) label.Material = material;
    }
}
