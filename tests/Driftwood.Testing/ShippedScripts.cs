namespace Driftwood.Testing;

/// <summary>The play scripts shipped in docs/scripts, found from the test's own folder up to the checkout.</summary>
public static class ShippedScripts
{
    public static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("docs/scripts/" + name);
    }
}
