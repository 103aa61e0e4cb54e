namespace Vantor.Corvale.Gameplay;

/// <summary>An entity whose fields the server sets; told when an "entity_init" has set them.</summary>
public interface IUpdatableObject
{
    void FinishInit();
}
