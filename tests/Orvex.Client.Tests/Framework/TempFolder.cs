namespace Orvex.Client.Tests.Framework;

/// <summary>A fresh folder under the system temp folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvex-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    /// <summary>Writes files given as "relative/path=content" pairs.</summary>
    public TempFolder With(params string[] files)
    {
        foreach (var entry in files)
        {
            int eq = entry.IndexOf('=');
            var file = this[entry[..eq]];
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, entry[(eq + 1)..]);
        }
        return this;
    }

    /// <summary>Every file below the folder as sorted relative paths with "/" separators.</summary>
    public string[] Listing(string relative = "")
    {
        var root = this[relative];
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
