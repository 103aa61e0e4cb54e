namespace Vantor.Corvale.Gameplay;

// Interim: tip records arrive with the data tree.
public static class TipManager
{
    public static void New(string category, object?[] args)
    {
    }
}
