using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// One named setting of the <see cref="AppConfig"/>, placed on the configuration's object or below it.
/// </summary>
public abstract class AppConfigEntry : Component
{
    /// <summary>Name of the setting, unique within the configuration; also its key in the stored record.</summary>
    public string Id = string.Empty;

    /// <summary>Fired with <see cref="Id"/> whenever the value changes.</summary>
    public EventAction<string> OnValueChanged = new();

    /// <summary>The stored form of the current value.</summary>
    public virtual ValueContainer ToValueContainer() => new() { Id = Id };

    /// <summary>Takes the id (and, in typed entries, the value) from a stored form.</summary>
    public virtual void FromValueContainer(ValueContainer valueContainer)
    {
        if (valueContainer == null) return;
        Id = valueContainer.Id ?? string.Empty;
    }

    /// <summary>
    /// <see cref="FromValueContainer"/> that also tells whether the stored value could be read;
    /// the configuration keeps a copy of records with unreadable values.
    /// </summary>
    public virtual bool TryFromValueContainer(ValueContainer valueContainer)
    {
        FromValueContainer(valueContainer);
        return true;
    }

    /// <summary>Sets the current value to the default without firing anything.</summary>
    public abstract void LoadDefaultValue();

    /// <summary>Fires <see cref="OnValueChanged"/>, then saves the whole configuration.</summary>
    public void FireValueChanged()
    {
        OnValueChanged.Fire(Id);
        AppConfig.Singleton?.Save();
    }
}
