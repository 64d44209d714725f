using TestPeers;

namespace Orvex.Desktop.Tests;

/// <summary>The program started at the expansion-file screen, headless, against a loopback content server.</summary>
public sealed class ObbStartTests : WindowTestFolder
{
    // Each run's log manager opens its log in that run's data folder; the tests after this one get their own.
    private static int Run(string[] args, TextWriter output)
    {
        var sink = logger.ILogger;
        try
        {
            return Program.Run(args, output, TextWriter.Null);
        }
        finally
        {
            LoggerManager.Reset();
            logger.ILogger = sink;
        }
    }

    [Fact]
    public void TheScreenFetchesTheFileAndRestartsThenTheNextStartLaunchesTheGame()
    {
        var server = Path.Combine(m_Folder, "server");
        var obb = new byte[200_000];
        new Random(108).NextBytes(obb);
        const string name = "main.1.com.orvex.client.obb";
        Directory.CreateDirectory(Path.Combine(server, "obb", UIDownloadObb.BuildID));
        File.WriteAllBytes(Path.Combine(server, "obb", UIDownloadObb.BuildID, name), obb);
        var content = Path.Combine(m_Folder, "packed");
        Orvex.Packer.ContentPacker.Pack(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var data = Path.Combine(m_Folder, "data");
        using var peer = ContentServer.Start(server);
        Directory.CreateDirectory(Path.Combine(server, "public", "entry", "prod"));
        File.WriteAllText(Path.Combine(server, "public", "entry", "prod", "entry_android.json"),
            "[{\"Version\":[\"Default\"],\"ObbUrl\":\"" + peer.Url("obb/") + "\"}]");
        string[] args = ["--headless", "--frames", "1000000", "--content", content, "--data", data, "--entry", peer.Url("public/entry/prod/entry_android.json")];

        // The frame loop ends at the restart, long before the bound of frames.
        var output = new StringWriter();
        Assert.Equal(0, Run(args, output));
        Assert.Contains("the game asked for a restart", output.ToString());
        Assert.Equal(obb, File.ReadAllBytes(Path.Combine(data, "obb", name)));
        Assert.False(File.Exists(Path.Combine(data, "obb", name + ".temp")));

        // With the file there, the screen goes straight to the launch scene, where the game launches.
        args[2] = "30";
        output = new StringWriter();
        Assert.Equal(0, Run(args, output));
        Assert.DoesNotContain("restart", output.ToString());
        Assert.Equal(2, peer.TotalRequests);
        Assert.Same(args, Game.LaunchArgs);
    }
}
