namespace Vantor.Corvale.Platform.Serialization;

/// <summary>Components and holders that prepare their authored fields before being saved (also before a clone).</summary>
public interface IBeforeSave
{
    void OnBeforeSave();
}
