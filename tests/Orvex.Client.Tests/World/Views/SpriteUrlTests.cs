/*
 * Checks a SpriteUrl component against a local content server, by what ends up in the
 * SpriteRenderer beside it and in the image cache on disk. The constructor fills the served folder
 * first, with two valid images, an HTML page named as an image and a file past the size limit, and
 * then starts the server over it. Each test sets URLs and runs the host's frames, because a
 * download finishes over later frames while a cached picture appears within the call.
 */
using GameLogic.Utility;
using Orvex.Client.Tests.Content;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Rendering;
using TestPeers;

namespace Orvex.Client.Tests.World.Views;

[Collection("Statics")]
public sealed class SpriteUrlTests : IDisposable
{
    private readonly SampleContent m_Content = new();
    private readonly TempFolder m_Served = new();
    private readonly ContentServer m_Server;
    private readonly SpriteRenderer m_Renderer;
    private readonly SpriteUrl m_Sprite;

    public SpriteUrlTests()
    {
        File.WriteAllBytes(m_Served["face.png"], Png(3, 2, Color.Red));
        File.WriteAllBytes(m_Served["other.png"], Png(5, 5, Color.Blue));
        File.WriteAllText(m_Served["oops.png"], "<html>we are sorry</html>");
        // One byte more than the limit, the smallest size that must be refused.
        File.WriteAllBytes(m_Served["huge.png"], new byte[SpriteUrl.c_MaxImageBytes + 1]);
        m_Server = ContentServer.Start(m_Served.Path);
        var obj = new SceneObject("face");
        m_Renderer = obj.AddComponent<SpriteRenderer>();
        m_Sprite = obj.AddComponent<SpriteUrl>();
    }

    public void Dispose()
    {
        // The server stops on the thread's own context, which the host replaces until it goes.
        m_Content.Dispose();
        m_Server.Dispose();
        m_Served.Dispose();
    }

    private static byte[] Png(int w, int h, Color color)
    {
        var texture = new Texture2D(w, h);
        texture.Fill(color);
        return texture.EncodeToPng();
    }

    /// <summary>
    /// The cache name is the MD5 of the whole URL, so a test can look for the file without asking
    /// the component.
    /// </summary>
    private string CacheFile(string url) => EngineUtil.ImageCachePath + FileUtil.GetMD5FromString(url);

    /// <summary>Sets the URL and drives frames until the picture changed or an error was logged.</summary>
    private void Show(string name)
    {
        // Both marks are taken before SetUrl, since a cached picture is already in place when that
        // call returns.
        var before = m_Renderer.Sprite;
        int errors = m_Content.Log.Texts("error").Length;
        m_Sprite.SetUrl(m_Server.Url(name));
        Assert.True(m_Content.Host.RunUntil(() => !ReferenceEquals(before, m_Renderer.Sprite) || m_Content.Log.Texts("error").Length > errors, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void AnImageIsFetchedOnceThenShownFromTheCacheWithinTheCall()
    {
        var url = m_Server.Url("face.png");
        Show("face.png");
        Assert.Equal((3, 2), (m_Renderer.Sprite!.Texture.Width, m_Renderer.Sprite.Texture.Height));
        Assert.True(File.Exists(CacheFile(url)));

        // With the renderer emptied and no frame run in between, a sprite after SetUrl can come
        // from that call alone; the request count of 1 rules out a second download.
        m_Renderer.Sprite = null;
        m_Sprite.SetUrl(url);
        Assert.NotNull(m_Renderer.Sprite);
        Assert.Equal(1, m_Server.Requests("face.png"));
    }

    [Theory]
    [InlineData("oops.png", "SetSpriteUrl is error : ")]
    [InlineData("missing.png", "SetSpriteUrl Request is error url : ")]
    [InlineData("huge.png", "SetSpriteUrl Request is error url : ")]
    public void AFailureKeepsThePreviousPictureAndCachesNothing(string name, string error)
    {
        // A picture must be on show first, so that keeping it can be told from never having had
        // one.
        Show("face.png");
        var before = m_Renderer.Sprite;
        Show(name);
        Assert.Same(before, m_Renderer.Sprite);
        Assert.False(File.Exists(CacheFile(m_Server.Url(name))));
        Assert.Contains(m_Content.Log.Texts("error"), e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void ANewerUrlWinsOverADownloadStillUnderWay()
    {
        // The delay keeps the first download open while the second URL is set.
        m_Server.SetFault("face.png", ContentFault.Slow(TimeSpan.FromMilliseconds(300)));
        m_Sprite.SetUrl(m_Server.Url("face.png"));
        m_Sprite.SetUrl(m_Server.Url("other.png"));
        Assert.True(m_Content.Host.RunUntil(() => m_Renderer.Sprite is not null, TimeSpan.FromSeconds(10)));
        // The condition is never true, so this runs frames for 500 ms, long enough for the answer
        // held back 300 ms to arrive. Width 5 then means other.png still shows; face.png would
        // give 3.
        m_Content.Host.RunUntil(() => false, TimeSpan.FromMilliseconds(500));
        Assert.Equal(5, m_Renderer.Sprite!.Texture.Width);
        Assert.False(File.Exists(CacheFile(m_Server.Url("face.png"))));
        Assert.True(File.Exists(CacheFile(m_Server.Url("other.png"))));
    }
}
