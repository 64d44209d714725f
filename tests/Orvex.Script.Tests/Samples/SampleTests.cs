namespace Orvex.Tests.Samples;

/// <summary>
/// Each Samples/NAME.orv, run with `orvex run NAME.orv` in the samples folder, prints exactly
/// Samples/NAME.txt (standard output, then "--- stderr" and "--- exit N" sections when there are
/// any). A first line "// args: A B" passes arguments; files named *.lib.orv are only required by
/// others. Set ORVEX_UPDATE_SAMPLES=1 to rewrite the expected files after a deliberate change.
/// </summary>
public class SampleTests
{
    private static string SampleDirectory => Path.Combine(AppContext.BaseDirectory, "Samples");

    public static TheoryData<string> Samples()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(SampleDirectory, "*.orv").Order(StringComparer.Ordinal))
            if (!file.EndsWith(".lib.orv", StringComparison.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void RunPrintsTheExpectedOutput(string name)
    {
        var file = name + ".orv";
        var arguments = new List<string> { "run", file };
        arguments.AddRange(Arguments(File.ReadAllText(Path.Combine(SampleDirectory, file))));
        var transcript = OrvexCommand.Run(SampleDirectory, arguments.ToArray()).Transcript();
        if (Environment.GetEnvironmentVariable("ORVEX_UPDATE_SAMPLES") == "1")
            File.WriteAllText(Path.Combine(SourceDirectory(), name + ".txt"), transcript);
        Assert.Equal(File.ReadAllText(Path.Combine(SampleDirectory, name + ".txt")).Replace("\r\n", "\n"), transcript);
    }

    private static string[] Arguments(string source)
    {
        const string marker = "// args:";
        if (!source.StartsWith(marker, StringComparison.Ordinal)) return [];
        var end = source.IndexOf('\n');
        return source[marker.Length..(end < 0 ? source.Length : end)].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    private static string SourceDirectory([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetDirectoryName(path)!;
}
