namespace Carreau.Engine;

public enum LocationStatus { Stopped, Initializing, Running, Failed }

/// <summary>
/// The device's position. A desktop has no such sensor: the service is disabled unless a fixed position is
/// configured (<c>--location LAT,LNG</c>), which it then reports after a short start-up.
/// </summary>
public sealed class LocationService
{
    private readonly (double Lat, double Lng)? _fixed;
    private double _runningAt;

    public LocationService((double Lat, double Lng)? fixedPosition) => _fixed = fixedPosition;

    public bool IsEnabledByUser => _fixed is not null;

    public LocationStatus Status
    {
        get
        {
            if (_status == LocationStatus.Initializing && Time.Now >= _runningAt)
                _status = LocationStatus.Running;
            return _status;
        }
    }

    private LocationStatus _status = LocationStatus.Stopped;

    public (double Latitude, double Longitude) LastData => _fixed is { } f && Status == LocationStatus.Running ? f : (0, 0);

    public void Start()
    {
        if (_fixed is null)
        {
            _status = LocationStatus.Failed;
            return;
        }
        _status = LocationStatus.Initializing;
        _runningAt = Time.Now + 1.0;
    }

    public void Stop() => _status = LocationStatus.Stopped;
}
