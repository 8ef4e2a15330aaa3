/*
 * Checks how ShaderLibrary.ReadSource expands include lines, using real files in a fresh temporary
 * folder. Folder lays out assets/shaders/Puzzle and returns an engine whose paths point there,
 * which the caller disposes. One test inspects the merged text; the other expects an
 * InvalidDataException.
 */
using Jigsaw.Platform;

namespace Jigsaw.Platform.Tests.Graphics;

public class ShaderSourceTests
{
    static (Engine Engine, string Shaders) Folder()
    {
        var root = Directory.CreateTempSubdirectory("jigsaw-shaders-").FullName;
        var shaders = Path.Combine(root, "assets", "shaders");
        Directory.CreateDirectory(Path.Combine(shaders, "Puzzle"));
        return (new Engine(new AppPaths(Path.Combine(root, "data"), Path.Combine(root, "assets"))), shaders);
    }

    [Fact]
    public void An_include_brings_in_the_file_beside_it_without_its_version_line()
    {
        var (engine, shaders) = Folder();
        using var _ = engine;
        File.WriteAllText(Path.Combine(shaders, "Puzzle", "Base.fs"), "#version 330\nvec4 lit() { return vec4(1.0); }\n");
        var variant = Path.Combine(shaders, "Puzzle", "Variant.fs");
        File.WriteAllText(variant, "#version 330\n#define ONLY\n#include \"Base.fs\"\nvoid main() {}\n");
        var text = ShaderLibrary.Of(engine).ReadSource(variant);
        // Both files start with a version line, and GLSL accepts it only at the top, so a second
        // one would break the merged shader.
        Assert.Equal(1, text.Split('\n').Count(l => l.StartsWith("#version", StringComparison.Ordinal)));
        // The define has to come before the included code, or conditionals in that code could not
        // see it.
        Assert.True(text.IndexOf("#define ONLY", StringComparison.Ordinal) < text.IndexOf("vec4 lit()", StringComparison.Ordinal));
        Assert.Contains("void main() {}", text);
    }

    [Theory]
    [InlineData("#include \"../../outside.fs\"")]
    [InlineData("#include \"Missing.fs\"")]
    [InlineData("#include \"Self.fs\"")]
    public void An_include_that_leaves_the_shaders_folder_is_missing_or_loops_is_refused(string line)
    {
        var (engine, shaders) = Folder();
        using var _ = engine;
        // This file really exists where the first row points, so that row is refused for its
        // location and not for being missing.
        File.WriteAllText(Path.Combine(shaders, "..", "outside.fs"), "secret\n");
        var self = Path.Combine(shaders, "Puzzle", "Self.fs");
        File.WriteAllText(self, "#version 330\n" + line + "\n");
        Assert.Throws<InvalidDataException>(() => ShaderLibrary.Of(engine).ReadSource(self));
    }
}
