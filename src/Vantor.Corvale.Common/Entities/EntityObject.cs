namespace Vantor.Corvale.Gameplay;

/// <summary>A host-side object that the server creates and updates by its record id.</summary>
public abstract class EntityObject
{
    protected readonly List<EntityObject> children = new();

    protected EntityObject(string? rid)
    {
        RID = rid;
    }

    public string? RID { get; }

    public EntityObject? Owner { get; set; }

    public IReadOnlyList<EntityObject> Children => children;

    public virtual void AddChild(EntityObject child)
    {
        children.Add(child);
        child.Owner = this;
    }

    public virtual void RemoveChild(EntityObject child) => children.Remove(child);
}
