using System.Collections;
using Platform;
using Platform.Rendering;
using Platform.Web;

namespace GameLogic.Utility;

/// <summary>
/// Shows an image fetched from a URL on the object's image or sprite renderer. Each URL is fetched
/// once: the image is kept in the image cache under the MD5 of its URL and never expires. A newer
/// URL aborts an older download; a failure logs and keeps the previous picture.
/// </summary>
public sealed class SpriteUrl : Behaviour
{
    /// <summary>The largest image body taken; a longer one fails like any other download error.</summary>
    public const long c_MaxImageBytes = 8 << 20;

    private int m_Index;
    private Texture2D? m_Texture;
    private WebRequest? m_Request;

    public void SetUrl(string url) => StartRoutine(DownloadTexture(url));

    public IEnumerator DownloadTexture(string url)
    {
        int index = ++m_Index;
        var cacheFile = EngineUtil.ImageCachePath + FileUtil.GetMD5FromString(url);
        FreeRequest();
        // Only decoded downloads under the cap are cached; a larger file was not written by us and is fetched again.
        var cached = new FileInfo(cacheFile);
        if (cached.Exists && cached.Length <= c_MaxImageBytes)
        {
            SetSprite(File.ReadAllBytes(cacheFile));
            yield break;
        }
        var request = new WebRequest(url) { Download = new MemoryDownload { MaxLength = c_MaxImageBytes } };
        m_Request = request;
        yield return request.Send();
        try
        {
            if (index != m_Index)
                yield break;
            if (request.Result != WebRequestResult.Success || request.ResponseCode != 200)
            {
                logger.error("SetSpriteUrl Request is error url : " + (request.Error ?? ("HTTP " + request.ResponseCode)));
                yield break;
            }
            var bytes = ((MemoryDownload)request.Download!).Data ?? [];
            // Only a body that decodes is kept: an error page served with 200 must not be shown for ever.
            if (SetSprite(bytes))
                FileUtil.CreateFile(cacheFile, bytes);
        }
        finally
        {
            if (ReferenceEquals(m_Request, request))
                m_Request = null;
            request.Dispose();
        }
    }

    /// <summary>Shows the image; false, with the error logged, when the bytes are no image.</summary>
    public bool SetSprite(byte[] bytes)
    {
        try
        {
            var texture = Texture2D.FromPng(bytes);
            FreeTexture();
            m_Texture = texture;
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero);
            SceneObject.SetSprite(sprite);
            return true;
        }
        catch (Exception e)
        {
            logger.error("SetSpriteUrl is error : " + e.Message);
            return false;
        }
    }

    public void FreeRequest()
    {
        var request = m_Request;
        if (request is null)
            return;
        m_Request = null;
        if (request.IsDone)
            return;
        request.Abort();
        request.Dispose();
    }

    public void FreeTexture()
    {
        if (m_Texture is not null)
            PlatformObject.Destroy(m_Texture);
        m_Texture = null;
    }

    protected override void OnDestroy()
    {
        FreeRequest();
        FreeTexture();
    }
}
