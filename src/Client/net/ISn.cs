namespace KelFramework;

/// <summary>Anything that writes its fields with <see cref="MsgSn"/> and reads them back with <see cref="MsgUsn"/>, in one fixed order.</summary>
public interface ISn
{
    void Sn(MsgSn sn);
    void Usn(MsgUsn usn);
}
