using Platform.Web;

/// <summary>
/// The outcome of one <see cref="HttpRequest"/>: 0 success, 1 network failure, 2 HTTP failure,
/// -1 a failure while the outcome was examined or handled. <paramref name="handler"/> is the request's
/// download target, usable only until the callback returns.
/// </summary>
public delegate void HttpListener(int errorCode, string error, byte[]? bytes, string url, DownloadTarget? handler);
