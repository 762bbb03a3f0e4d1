namespace HueSiege.Platform.Scenes;

/// <summary>Fills a fresh scene from what its address names (a scene file, for level scenes).</summary>
public interface ISceneFactory
{
    /// <summary>Adds the root objects of <paramref name="address"/> to <paramref name="scene"/>, detached from
    /// the lifecycle until the manager marks the scene loaded. Throws with a message naming the file on bad content.</summary>
    void Build(Scene scene, string address);
}
