using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>An entry holding one value of type <typeparamref name="T"/>, stored as {"Value":...}.</summary>
public abstract class AppConfigTypedEntry<T> : AppConfigEntry
{
    /// <summary>The form in which the value is written.</summary>
    public class JsonContainer
    {
        public T? Value;
    }

    /// <summary>Value before anything is loaded.</summary>
    public T? DefaultValue;

    private T? _value;

    /// <summary>The current value; setting it always fires and saves, even when it is unchanged.</summary>
    public T? Value
    {
        get => _value;
        set
        {
            _value = value;
            FireValueChanged();
        }
    }

    public override ValueContainer ToValueContainer() =>
        new() { Id = Id, JsonValue = JsonRecord.ToJson(new JsonContainer { Value = _value }) };

    /// <summary>Applies a stored value and fires; an unreadable one leaves the current value (with a warning).</summary>
    public override void FromValueContainer(ValueContainer valueContainer) => TryFromValueContainer(valueContainer);

    /// <summary>Applies a stored value and fires; false (with a warning) when it cannot be read.</summary>
    public override bool TryFromValueContainer(ValueContainer valueContainer)
    {
        if (valueContainer == null) return false;
        base.FromValueContainer(valueContainer);
        if (!JsonRecord.TryFromJson<JsonContainer>(valueContainer.JsonValue, out var container, out var error)
            || !IsUsable(container.Value))
        {
            Log.Warning("AppConfig: stored value of " + Id + " is unreadable (" + (error ?? "no value") + "); keeping " + _value);
            return false;
        }
        _value = container.Value;
        FireValueChanged();
        return true;
    }

    public override void LoadDefaultValue() => _value = DefaultValue;

    /// <summary>Whether a read value may become the current one.</summary>
    protected virtual bool IsUsable(T? value) => true;
}
