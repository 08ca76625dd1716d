using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Switches the fighter's skin and weapon by number.</summary>
public class SkinManager : Component
{
    public int _currentSkin;
    public int _currentWeapon;

    public virtual void ChangeSkin(int skinNumber) => _currentSkin = skinNumber;

    public virtual void ChangeWeapon(int weaponNumber) => _currentWeapon = weaponNumber;
}
