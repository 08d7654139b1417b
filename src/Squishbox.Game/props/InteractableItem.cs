using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>Marks an object as one that magnets and water set to "only interactable items" act on. No behaviour.</summary>
public sealed class InteractableItem : Component
{
}
