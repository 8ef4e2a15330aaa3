using Jigsaw.Platform;

namespace Orvessa;

/// <summary>Copies of window templates from the app's resources, by path.</summary>
public static class LoadFromResource
{
    public static T Create<T>(string path) where T : Component
    {
        var template = Resources.LoadTemplate(path) ?? throw new InvalidOperationException("no template at " + path);
        return template.Instantiate<T>();
    }
}
