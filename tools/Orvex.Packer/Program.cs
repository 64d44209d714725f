/*
 * Parses the folder options, runs ContentPacker.Pack and maps the outcome to an exit code: 0
 * packed, 1 content or file failure, 2 bad usage.
 */
namespace Orvex.Packer;

/// <summary>orvex-pack: packs a content folder (default "content") into an output folder (default "artifacts/content").</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = "content", output = "artifacts/content";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A trailing "--content" fails the guard and reaches the usage branch; ++i
                // consumes the value, and a repeated option keeps the last one.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: orvex-pack [--content DIR] [--out DIR]");
                    return 2;
            }
        }
        try
        {
            var result = ContentPacker.Pack(content, output);
            Console.WriteLine($"orvex-pack: {result.Packaged.Count} packaged and {result.Web.Count} web bundles in {result.Output}");
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            // Exceptions outside the filter's three types are not turned into exit code 1 but
            // propagate.
            Console.Error.WriteLine("orvex-pack: " + e.Message);
            return 1;
        }
    }
}
