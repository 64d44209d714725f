/*
 * Locates the sample skeletons by climbing from the test binaries' folder to the nearest ancestor
 * holding content/skeletons, so the depth of the build output does not matter.
 */
namespace Orvex.Platform.Tests.Skeletal;

/// <summary>The sample content's skeletons, found from the test's folder upwards.</summary>
public static class SampleContent
{
    public static string SkeletonFolder
    {
        get
        {
            // Parent is null at the root, which ends the climb and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "skeletons");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("content/skeletons is not above " + AppContext.BaseDirectory);
        }
    }

    public static string TreeJson => Path.Combine(SkeletonFolder, "tree.json");
}
