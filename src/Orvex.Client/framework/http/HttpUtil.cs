using System.Text;
using Orvex.Util;
using Platform;
using Platform.Web;

/// <summary>
/// Creates <see cref="HttpRequest"/>s and runs them as routines on the persistent object
/// "____HttpRequest"; awaitable forms; URL and quoted-printable transcoding with error logging.
/// Main thread only.
/// </summary>
public static class HttpUtil
{
    public const int DefaultTimeout = 15;
    public const string DefaultEncoding = "UTF-8";

    /// <summary>An empty behaviour that only runs request routines and remembers which are running.</summary>
    public sealed class HttpBehaviour : Behaviour
    {
        readonly HashSet<HttpRequest> m_Running = new();

        internal void Run(HttpRequest request)
        {
            m_Running.Add(request);
            request.m_Owner = this;
            StartRoutine(request.Routine());
        }

        internal void Finished(HttpRequest request) => m_Running.Remove(request);

        /// <summary>Stops every request routine; the stopped requests never call their listeners.</summary>
        internal void StopAll()
        {
            StopAllRoutines();
            AbandonAll();
        }

        // Routines also stop when the object goes away (Shutdown destroys it).
        protected override void OnDisable() => AbandonAll();

        void AbandonAll()
        {
            if (m_Running.Count == 0)
                return;
            var running = m_Running.ToArray();
            m_Running.Clear();
            foreach (var request in running)
                request.Abandon();
        }
    }

    static HttpBehaviour? s_Behaviour;

    // Encodings are looked up by name, and scripts name the legacy Chinese code pages ("GBK") too.
    static HttpUtil() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static HttpBehaviour RequestBehaviour
    {
        get
        {
            if (s_Behaviour == null)
            {
                var sceneObject = new SceneObject("____HttpRequest");
                Scenes.KeepAcrossLoads(sceneObject);
                s_Behaviour = sceneObject.AddComponent<HttpBehaviour>();
            }
            return s_Behaviour;
        }
    }

    public static HttpRequest httpGet(string url, HttpListener? listener) => new HttpRequest().httpGet(url, listener);

    public static HttpRequest httpPost(string url, string body, HttpListener? listener) =>
        httpPost(url, body, DefaultEncoding, listener);

    public static HttpRequest httpPost(string url, string body, string encoding, HttpListener? listener) =>
        new HttpRequest().httpPost(url, Encoding.GetEncoding(encoding).GetBytes(body ?? ""), listener);

    public static HttpRequest httpPost(string url, byte[] body, HttpListener? listener) =>
        new HttpRequest().httpPost(url, body, listener);

    public static HttpRequest httpPost(string url, WebForm formData, HttpListener? listener) =>
        new HttpRequest().httpPost(url, formData, listener);

    public static Awaiter<(int errorCode, string error, byte[]? bytes)> httpGetAsync(string url,
        Action<HttpRequest>? preRequest = null) =>
        SendAwaited(listener => httpGet(url, listener), preRequest);

    public static Awaiter<(int errorCode, string error, byte[]? bytes)> httpPostAsync(string url, string body,
        Action<HttpRequest>? preRequest = null) =>
        httpPostAsync(url, Encoding.UTF8.GetBytes(body ?? ""), preRequest);

    public static Awaiter<(int errorCode, string error, byte[]? bytes)> httpPostAsync(string url, byte[] body,
        Action<HttpRequest>? preRequest = null) =>
        SendAwaited(listener => httpPost(url, body, listener), preRequest);

    static Awaiter<(int errorCode, string error, byte[]? bytes)> SendAwaited(Func<HttpListener, HttpRequest> create,
        Action<HttpRequest>? preRequest)
    {
        var awaiter = new Awaiter<(int errorCode, string error, byte[]? bytes)>();
        var request = create((code, error, bytes, _, _) => awaiter.Completed((code, error, bytes)));
        preRequest?.Invoke(request);
        request.Send();
        return awaiter;
    }

    public static void StopAll() => RequestBehaviour.StopAll();

    /// <summary>Destroys the host object, which abandons every running request, and forgets it.</summary>
    public static void Shutdown()
    {
        var behaviour = s_Behaviour;
        s_Behaviour = null;
        if (behaviour != null)
            PlatformObject.DestroyImmediate(behaviour.SceneObject);
    }

    public static string urlencode(string data, string encoding = DefaultEncoding) =>
        Transcode(UriTranscoder.URLEncode, data, encoding, "urlencode is error data : {0}  {1}");

    public static string urldecode(string data, string encoding = DefaultEncoding) =>
        Transcode(UriTranscoder.URLDecode, data, encoding, "urldecode is error data : {0}  {1}");

    public static string qpencode(string data, string encoding = DefaultEncoding) =>
        Transcode(UriTranscoder.QPEncode, data, encoding, "qpencode is error data : {0}  {1}");

    public static string qpdecode(string data, string encoding = DefaultEncoding) =>
        Transcode(UriTranscoder.QPDecode, data, encoding, "qpdecode is error data : {0}  {1}");

    // A bad encoding name or bad input is logged and answers the empty text.
    static string Transcode(Func<string, Encoding, string> transcode, string data, string encoding, string errorFormat)
    {
        try
        {
            return transcode(data, Encoding.GetEncoding(encoding));
        }
        catch (Exception e)
        {
            logger.error(errorFormat, data, e);
            return "";
        }
    }
}
