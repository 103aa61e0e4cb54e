namespace Vantor.Corvale.Gameplay;

/// <summary>A pushed message type that processes itself once decoded.</summary>
public interface IAutoProcessMessage
{
    void Process();
}
