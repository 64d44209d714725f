#pragma warning disable CS0649 // set from content
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

/// <summary>A data asset with private authored fields, a list of records and a reference to a sprite.</summary>
public sealed class DataProbe : DataAsset
{
    public sealed class Row
    {
        public int id;
        public string name = "";
        public Vector2 size = new(3, 3);
    }

    private int m_Level = 1;
    private List<Row> m_Rows = [];
    private Sprite? m_Icon;
    private DataProbe? m_Next;

    public int Level => m_Level;
    public List<Row> Rows => m_Rows;
    public Sprite? Icon => m_Icon;
    public DataProbe? Next => m_Next;
}
