namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>
/// What a level source names in the generated scene must be there, checked on the scene before it is written and
/// reported at the line of the source: every cut-scene step's target and the object it looks at, resolved from the
/// cut scene's object as the game resolves them, and the prefab of every character.
/// </summary>
public static class SceneReferenceRules
{
    public static List<LevelError> Check(IEnumerable<LevelSource> levels, GeneratedTree scene, Func<string, bool> prefabExists)
    {
        var errors = new List<LevelError>();
        foreach (var level in levels)
        {
            foreach (var p in level.CharacterPrefabs)
            {
                if (!prefabExists(p.Path))
                    errors.Add(new LevelError(level.File, p.Line, p.Field, $"no prefab \"{p.Path}\" (assets/prefabs/{p.Path}.prefab.json)"));
            }

            foreach (var cs in new[] { level.EndCutScene, level.IntermediateCutScene })
            {
                if (cs is null) continue;
                var owner = scene.Find($"/Levels/{level.RecordName}/{cs.Name}");
                if (owner is null)
                {
                    errors.Add(new LevelError(level.File, cs.Line, cs.Field, $"the cut scene's object /Levels/{level.RecordName}/{cs.Name} is not in the scene"));
                    continue;
                }
                foreach (var reference in cs.References)
                {
                    if (scene.Resolve(owner, reference.Path) is null)
                    {
                        errors.Add(new LevelError(level.File, reference.Line, reference.Field,
                            $"no object \"{reference.Path}\" from the cut scene (a prop's name, \"../\" and an object of the level, or \"/House/...\")"));
                    }
                }
            }
        }
        return errors;
    }
}
