namespace Framework.Native.Android.Popups;

/// <summary>The platform's popup class: a static method called by name with the popup's texts and its callback last.</summary>
public interface IPopupBridge
{
    void CallStatic(string methodName, object[] args);
}
