namespace GarageIdle.Game.Presentation;

/// <summary>Models built once by name and shared by every copy that draws them.</summary>
public sealed class ModelCache
{
    private readonly Dictionary<string, Model> _models = new(StringComparer.Ordinal);

    public Model Get(string key, Func<Model> make)
    {
        lock (_models)
        {
            if (_models.TryGetValue(key, out var m)) return m;
            m = make();
            _models[key] = m;
            return m;
        }
    }
}
