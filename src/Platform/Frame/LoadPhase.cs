namespace Vantor.Corvale.Platform.Frame;

/// <summary>The run-at-load phases, in the order they run before the first frame.</summary>
public enum LoadPhase
{
    SubsystemRegistration = 0,
    AfterAssembliesLoaded = 1,
    BeforeSplashScreen = 2,
    BeforeFirstScene = 3,
    AfterFirstScene = 4,
}
