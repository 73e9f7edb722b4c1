namespace GameMain;

/// <summary>The buttons that a caller would like on the launch dialog. The dialog shows both whatever is asked for.</summary>
public enum BtnStyleEnum
{
    TWO = 0,
    CONFIRM_ONLY = 1,
}
