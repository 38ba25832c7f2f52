/*
 * Checks once, whenever the component is enabled, and writes to the error log the names of the
 * children under the scene's actor loaders, then the names of the instanced actors. It only reads
 * the current world.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;

/// <summary>Diagnostics: lists in the log the actor loaders that hold an actor and every actor of the scene.</summary>
public class CheckActorLoadersEmpty : Component
{
    protected override void OnEnable()
    {
        Debug.LogError("Finding not-empty actor loaders....");
        // Loaders without children still turn up in the search, so the flag counts children found,
        // not loaders.
        var any = false;
        foreach (var loader in World.Current.FindAll<ActorLoader>())
        {
            var children = loader.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Debug.LogError(children[i].Owner.Name);
                any = true;
            }
        }
        if (!any) Debug.LogError("NOT FOUND  non-empty actor loaders ");
        Debug.LogError("Finding instanced actors....");
        var actors = World.Current.FindAll<AbstractIdleActorController>();
        foreach (var actor in actors) Debug.LogError(actor.SceneObject.Name);
        if (actors.Count == 0) Debug.LogError("NOT FOUND instanced actors ");
    }
}
