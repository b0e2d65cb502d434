using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Missions;

/// <summary>A list entry that shows one model: <see cref="ApplyModel"/> stores it and redraws.</summary>
public abstract class ComponentView<T> : Component where T : class
{
    public T? Model { get; private set; }

    public void ApplyModel(T model)
    {
        Model = model;
        RefreshView();
    }

    /// <summary>Draws the entry from <see cref="Model"/>.</summary>
    public virtual void RefreshView()
    {
    }

    /// <summary>Forgets the model (the entry went back to its pool).</summary>
    protected void ClearModel() => Model = null;
}
