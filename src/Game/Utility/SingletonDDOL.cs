namespace Vantrel.Utility;

/// <summary>A singleton whose object is marked to survive scene changes.</summary>
public abstract class SingletonDDOL<T> : Singleton<T>
    where T : SingletonDDOL<T>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        SceneObject.SurvivesSceneChange = true;
    }
}
