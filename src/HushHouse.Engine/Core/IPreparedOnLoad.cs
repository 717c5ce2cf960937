namespace HushHouse.Engine;

/// <summary>
/// A component with lookups to make once its scene is built, active or not, so that the first time it is shown in
/// play (a button that appears by a door) it finds them made and allocates nothing.
/// </summary>
internal interface IPreparedOnLoad
{
    void PrepareOnLoad();
}
