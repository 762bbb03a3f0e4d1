namespace HueSiege.Platform.Physics;

/// <summary>
/// A volume's serial and contact mark, kept slot for slot beside its set's entries: all the
/// dispatch reads of a pair that its marks leave out. The serial is the volume's while it is in the
/// set and 0 in a slot left empty, so a pair's serial tells whether its volume is still there.
/// </summary>
internal struct VolumeMark(uint serial, ContactMark mark)
{
    public uint Serial = serial;

    public ContactMark Mark = mark;
}
