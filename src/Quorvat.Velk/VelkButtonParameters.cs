using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Named values for the button on the same object. Lookups never fail.</summary>
public class VelkButtonParameters : Component
{
    /// <summary>One named value.</summary>
    [Serializable]
    public class Parameter
    {
        public string? Name;
        public int IntValue;
        public float Floatvalue;
        public string? StringValue;
        public Component? ComponentValue;
    }

    public Parameter[] Parameters = Array.Empty<Parameter>();

    /// <summary>The button on the same object.</summary>
    public VelkButton? Button => GetComponent<VelkButton>();

    /// <summary>The int value of the first parameter named <paramref name="name"/>; 0 if there is none.</summary>
    public int GetInt(string name) => Find(name)?.IntValue ?? 0;

    /// <summary>The float value of the first parameter named <paramref name="name"/>; 0 if there is none.</summary>
    public float GetFloat(string name) => Find(name)?.Floatvalue ?? 0f;

    /// <summary>The string value of the first parameter named <paramref name="name"/>; "" if there is none.</summary>
    public string GetString(string name) => Find(name)?.StringValue ?? "";

    /// <summary>The component value of the named parameter if it is a <typeparamref name="T"/>; else null.</summary>
    public T? GetComponent<T>(string name) where T : class => Find(name)?.ComponentValue as T;

    private Parameter? Find(string name)
    {
        var list = Parameters;
        if (list == null) return null;
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            if (p != null && string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        }
        return null;
    }
}
