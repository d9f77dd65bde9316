/// <summary>
/// The lists a character offers. Each character dresses in its own slot block, so each has its own
/// item templates; the controller shows the lists of the character in play.
/// </summary>
public class DollWardrobe : CheckedComponent
{
    public EquippableItemGroupList[] itemGroupsLists = Array.Empty<EquippableItemGroupList>();
}
