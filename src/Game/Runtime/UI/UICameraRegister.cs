namespace CrashCourse.Game;

/// <summary>Registers <c>uiCamera</c> as the one UI camera when its object is created (placed on the UI camera's object).</summary>
public sealed class UICameraRegister : Behaviour
{
    private Camera? uiCamera;

    /// <summary>The camera registered when the object is created (set on the scene object).</summary>
    public Camera? UICamera
    {
        get => uiCamera;
        internal set => uiCamera = value;
    }

    protected override void Awake()
    {
        if (uiCamera is not null)
            UIUtility.SetUiCamera(uiCamera);
    }
}
