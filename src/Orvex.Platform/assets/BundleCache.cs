using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform.Web;

namespace Platform.Assets;

/// <summary>
/// Bundles fetched from a URL and kept on disk by version, in "BundleCache/" of the persistent data
/// folder: a version already cached opens without a request; a new version replaces the old one once
/// its download is complete and, when a CRC is given, matches it.
/// </summary>
public static class BundleCache
{
    public static string Folder => Path.Combine(App.PersistentDataPath, "BundleCache");

    public static BundleCacheRequest Fetch(string url, uint version, uint crc)
    {
        ArgumentNullException.ThrowIfNull(url);
        var folder = Path.Combine(Folder, Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(url))).ToLowerInvariant());
        var file = Path.Combine(folder, version.ToString(CultureInfo.InvariantCulture) + ".bundle");
        var operation = new BundleCacheRequest();
        if (File.Exists(file))
        {
            Open(operation, file);
            return operation;
        }
        var temp = file + ".download";
        var request = new WebRequest(url) { Download = new FileDownload(temp) };
        operation.Request = request;
        request.Send().Completed += _ =>
        {
            string? error = request.Result == WebRequestResult.Success ? null : request.Error ?? "download failed";
            if (error is null && crc != 0 && Crc32.OfFile(temp) != crc) error = "the bundle's CRC does not match";
            request.Dispose();
            if (error is not null)
            {
                TryDelete(temp);
                operation.Complete(null, error);
                return;
            }
            try
            {
                foreach (var old in Directory.GetFiles(folder, "*.bundle")) TryDelete(old);
                File.Move(temp, file, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                operation.Complete(null, e.Message);
                return;
            }
            Open(operation, file);
        };
        return operation;
    }

    private static void Open(BundleCacheRequest operation, string file)
    {
        var open = Bundle.LoadFromFileAsync(file);
        open.Completed += _ =>
        {
            // A damaged copy is dropped, so that the next fetch downloads it again.
            if (open.Bundle is null) TryDelete(file);
            operation.Complete(open.Bundle, open.Bundle is null ? "the cached bundle cannot be opened" : null);
        };
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
