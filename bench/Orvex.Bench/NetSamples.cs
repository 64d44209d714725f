using System.Text;

namespace Orvex.Bench;

/// <summary>Game-like JSON text of a given size, the kind of body requests and responses carry.</summary>
public static class NetSamples
{
    public static string Json(int size)
    {
        var text = new StringBuilder("{\"items\":[");
        var random = new Random(27);
        for (var i = 0; text.Length < size; i++)
            text.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(100000 + random.Next(900000))
                .Append(",\"name\":\"物品").Append(random.Next(200)).Append("\",\"count\":").Append(random.Next(1000))
                .Append(",\"level\":").Append(random.Next(60)).Append(",\"flags\":[true,false],\"expire\":")
                .Append(1700000000 + random.Next(10000000)).Append('}');
        return text.Append("]}").ToString();
    }
}
