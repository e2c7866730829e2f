namespace CrashCourse.Game;

public sealed partial class CarPartChange
{
    /// <summary>Objects with the local scales they had when added, to put the scales back. Nothing in the game makes one.</summary>
    public sealed class PartGameObjectInfo
    {
        public List<GameObject> parts = new();
        public List<Vector3> scales = new();

        /// <summary>Adds the object and its local scale.</summary>
        public void AddGameObject(GameObject gameObject)
        {
            ArgumentNullException.ThrowIfNull(gameObject);
            parts.Add(gameObject);
            scales.Add(gameObject.Transform.LocalScale);
        }

        /// <summary>Adds every object, then the local scale of each.</summary>
        public void AddGameObjectList(List<GameObject> gameObjects)
        {
            ArgumentNullException.ThrowIfNull(gameObjects);
            parts.AddRange(gameObjects);
            for (int i = 0; i < gameObjects.Count; i++)
                scales.Add(gameObjects[i].Transform.LocalScale);
        }

        /// <summary>Puts every object's local scale back to the one recorded with it.</summary>
        public void ResetGameObject()
        {
            for (int i = 0; i < parts.Count && i < scales.Count; i++)
            {
                if (parts[i].Exists())
                    parts[i].Transform.LocalScale = scales[i];
            }
        }
    }
}
