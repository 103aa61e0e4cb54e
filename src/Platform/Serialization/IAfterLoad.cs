namespace Vantor.Corvale.Platform.Serialization;

/// <summary>Components and holders that fix up runtime state once their authored fields are set (also after a clone).</summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}
