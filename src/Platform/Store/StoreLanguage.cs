namespace Vantor.Corvale.Platform.Store;

/// <summary>The languages the store platform's own screens can show.</summary>
public enum StoreLanguage
{
    English = 0,
    SimplifiedChinese = 1,
}
