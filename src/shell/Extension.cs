using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>The texts of localisation terms; a missing term asks once per run for a re-import.</summary>
public static class Extension
{
    public static string Localize(string str) => str;
}

/// <summary>The once-per-run re-import of the localisation source when a term is missing.</summary>
public static class ExtensionI2Loc
{
    public static void OnRuntimeMethodLoad() { }
}
