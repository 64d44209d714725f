#pragma warning disable CS0649 // set from content
using System.Numerics;

/// <summary>The client's common settings: the render-texture camera, the UI model animations, foam, and free key-value entries.</summary>
public sealed class ClientCommonData : ScriptableSingleton<ClientCommonData>, ITable
{
    public class Data
    {
        public string Key = "";
        public string Value = "";
        public string Description = "";
    }

    private Vector3 m_RTCameraPosition = new(5f, 7.07f, -5f);
    private Vector3 m_RTCameraRotation = new(45f, -45f, -5f);
    private string m_UI3DOpenAnimationName = "";
    private string m_UI3DCloseAnimationName = "";
    private bool m_EnableFoam;
    private List<Data> m_DataArray = [];
    private readonly Dictionary<string, string> m_ConfigDict = [];

    string ITable.Name => "通用配置";

    public Vector3 RTCameraPosition => m_RTCameraPosition;
    public Vector3 RTCameraRotation => m_RTCameraRotation;
    public string UI3DOpenAnimationName => m_UI3DOpenAnimationName;
    public string UI3DCloseAnimationName => m_UI3DCloseAnimationName;
    public bool EnableFoam => m_EnableFoam;

    /// <summary>Indexes the entries by key; a repeated key ends the load.</summary>
    public override void OnLoaded()
    {
        m_ConfigDict.Clear();
        foreach (var entry in m_DataArray)
        {
            if (!m_ConfigDict.TryAdd(entry.Key, entry.Value))
                throw new InvalidOperationException("[ClientCommonData] the key " + entry.Key + " is there twice");
        }
    }

    /// <summary>The entry's value; "" when there is none.</summary>
    public string GetConfig(string key) => key is not null && m_ConfigDict.TryGetValue(key, out var value) ? value : "";
}
