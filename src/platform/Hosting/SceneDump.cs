using System.Text.Json;

namespace Jigsaw.Platform;

/// <summary>Components that show text (UI texts) give it to the object dump.</summary>
public interface IDumpText
{
    string DumpText { get; }
}

/// <summary>The live object tree as JSON, for scripted checks.</summary>
public static class SceneDump
{
    public static void Write(Engine engine, string path)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.ActiveScene.Name);
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteStartArray("objects");
            foreach (var root in engine.AllRoots()) WriteObject(w, root);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(path, stream.ToArray());
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        w.WriteBoolean("activeSelf", go.ActiveSelf);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WriteString("layer", go.LayerName);
        w.WriteString("tag", go.Tag);
        var p = t.Position;
        w.WriteStartArray("position"); w.WriteNumberValue(Round(p.X)); w.WriteNumberValue(Round(p.Y)); w.WriteNumberValue(Round(p.Z)); w.WriteEndArray();
        if (ScreenPoint(go) is { } sp) { w.WriteStartArray("screen"); w.WriteNumberValue(Round(sp.X)); w.WriteNumberValue(Round(sp.Y)); w.WriteEndArray(); }
        w.WriteNumber("rotation", Round(t.Rotation));
        var s = t.LossyScale;
        w.WriteStartArray("scale"); w.WriteNumberValue(Round(s.X)); w.WriteNumberValue(Round(s.Y)); w.WriteNumberValue(Round(s.Z)); w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (var c in go.Components) if (c is not DestroyWatcher) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        foreach (var c in go.Components)
            if (c is IDumpText text) { w.WriteString("text", text.DumpText); break; }
        if (t.ChildCount > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in t.Children) WriteObject(w, child.GameObject);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static double Round(float v) => Math.Round(v, 4);

    /// <summary>
    /// Where the object shows, in the pixels scripts use (origin top left): the middle of a UI
    /// rectangle, a world object's position through the main camera; none without one.
    /// </summary>
    static System.Numerics.Vector2? ScreenPoint(GameObject go)
    {
        var p = go.Transform.Position;
        float height = go.Engine.Screen.Height;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            // The middle of the rectangle, where a press lands whatever its pivot.
            var c = rt.WorldRect.Center;
            return new System.Numerics.Vector2(c.X, height - c.Y);
        }
        if (go.GetComponentInParent<Canvas>() != null) return new System.Numerics.Vector2(p.X, height - p.Y);
        if (CameraRegistry.Of(go.Engine).Main is not { } cam) return null;
        var s = cam.WorldToScreenPoint(new System.Numerics.Vector2(p.X, p.Y));
        return new System.Numerics.Vector2(s.X, height - s.Y);
    }
}
