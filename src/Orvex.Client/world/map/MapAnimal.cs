using Orvex;
using Orvex.Runtime;
using Platform;

/// <summary>
/// Which registered plants and boxes lie in an animal's rectangle (absolute cells, bounds inclusive).
/// Results collect per animal until GetTargets takes them.
/// </summary>
public sealed class MapAnimal
{
    private int m_XMin;
    private int m_YMin;
    private int m_XMax;
    private int m_YMax;
    private readonly List<TempData> tempDataList = new();
    private readonly Dictionary<string, List<string>> foundList = new();
    // Nothing here fills it; kept because scripts reach declared fields through the bridge.
    private readonly List<AnimalData> animalDatas = new();

    public MapAnimal() : this(0, 0, 0, 0)
    {
    }

    public MapAnimal(int xMin, int xMax, int yMin, int yMax)
    {
        m_XMin = xMin;
        m_XMax = xMax;
        m_YMin = yMin;
        m_YMax = yMax;
    }

    public int XMin => m_XMin;
    public int YMin => m_YMin;
    public int XMax => m_XMax;
    public int YMax => m_YMax;

    public void AddPlant(string id, int x, int y, int logicX, int logicY, int width, int height)
    {
        var leftDown = new Vector2Int(x + logicX, y + logicY);
        var rightDown = new Vector2Int(leftDown.X + width - 1, leftDown.Y);
        var leftUp = new Vector2Int(leftDown.X, leftDown.Y + height - 1);
        var rightUp = new Vector2Int(leftDown.X + width - 1, leftDown.Y + height - 1);
        tempDataList.Add(new TempData
        {
            id = id,
            x = x,
            y = y,
            leftDown = leftDown,
            rightDown = rightDown,
            leftUp = leftUp,
            rightUp = rightUp,
            boundsPos = new List<Vector2Int>(4) { leftDown, rightDown, leftUp, rightUp },
            dataType = DataType.Plant,
        });
    }

    public void AddBox(string id, int x, int y) =>
        tempDataList.Add(new TempData { id = id, x = x, y = y, dataType = DataType.Box });

    public void SetRect(string animalId, int xMin, int xMax, int yMin, int yMax)
    {
        m_XMin = xMin;
        m_XMax = xMax;
        m_YMin = yMin;
        m_YMax = yMax;
        InitPlant(animalId);
    }

    /// <summary>
    /// Records for the animal every box inside the rectangle and every plant with a corner inside it; a
    /// plant whose corners all lie outside is not recorded even when it covers part of the rectangle.
    /// </summary>
    public void InitPlant(string animalId)
    {
        foreach (var data in tempDataList)
        {
            bool inside;
            if (data.dataType == DataType.Box)
            {
                inside = Inside(data.x, data.y);
            }
            else
            {
                inside = false;
                foreach (var corner in data.boundsPos)
                    if (Inside(corner.X, corner.Y))
                    {
                        inside = true;
                        break;
                    }
            }
            if (!inside)
                continue;
            if (!foundList.TryGetValue(animalId, out var ids))
                foundList.Add(animalId, ids = new List<string>());
            if (!ids.Contains(data.id))
                ids.Add(data.id);
        }
    }

    private bool Inside(int x, int y) => m_XMin <= x && x <= m_XMax && m_YMin <= y && y <= m_YMax;

    /// <summary>Fills `targets` (cleared first) with the animal's results and forgets them.</summary>
    public void GetTargets(string animalId, ScriptArray targets)
    {
        targets.Clear();
        if (!foundList.Remove(animalId, out var ids))
            return;
        foreach (string id in ids)
            targets.Add(new ScriptValue(id));
    }

    /// <summary>Forgets the candidates; results waiting to be fetched stay.</summary>
    public void ClearPlant() => tempDataList.Clear();

    public enum DataType
    {
        Plant = 1,
        Box = 2,
    }

    /// <summary>A registered candidate; boxes carry only id, cell and type.</summary>
    public sealed class TempData
    {
        public string id = "";
        public int x;
        public int y;
        public Vector2Int leftDown;
        public Vector2Int rightDown;
        public Vector2Int leftUp;
        public Vector2Int rightUp;
        public List<Vector2Int> boundsPos = new();
        public DataType dataType;
    }

    public sealed class AnimalData
    {
        public int m_XMin;
        public int m_YMin;
        public int m_XMax;
        public int m_YMax;

        public AnimalData(int xMin, int yMin, int xMax, int yMax)
        {
            m_XMin = xMin;
            m_YMin = yMin;
            m_XMax = xMax;
            m_YMax = yMax;
        }
    }
}
